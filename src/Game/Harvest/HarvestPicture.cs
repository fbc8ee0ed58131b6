using System.Globalization;
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// Fills one row of the harvest report from its template: the kind, the figures, and a small side view of
/// the animal drawn from its body parts with a dot where the shot struck.
/// </summary>
public static class HarvestPicture
{
    /// <summary>Free space around the outline inside the picture, in pixels.</summary>
    private const float Margin = 8f;

    /// <summary>The animal's kind in the player's language (the kind itself is the English name and the key).</summary>
    public static string KindName(string kind) => kind.Lcz();

    /// <summary>The figures under the kind: part, distance and time into the mission.</summary>
    public static string Details(HarvestEntry entry) =>
        HitInfo.HitText(entry.part).Lcz() + " · " + ScreenText.Translated("{0} m", entry.distance.ToString("0", CultureInfo.InvariantCulture)) + "\n"
        + ScreenText.Translated("{0} into the hunt", string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", (int)entry.time / 60, (int)entry.time % 60));

    public static void Fill(Transform row, HarvestEntry entry)
    {
        Text(row, "KindText", KindName(entry.kind));
        Text(row, "DetailText", Details(entry));
        var outline = row.Find("Outline");
        var part = row.Find("Part");
        var dot = row.Find("Dot");
        if (outline is null || part is null || dot is null || entry.outline.Count == 0) return;

        var box = outline.GetComponent<RectTransform>()!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (_, pMin, pSize) in entry.outline)
        {
            min = Vector2.Min(min, pMin);
            max = Vector2.Max(max, pMin + pSize);
        }
        var extent = Vector2.Max(max - min, new Vector2(0.01f));
        var room = box.sizeDelta - new Vector2(2 * Margin);
        var scale = MathF.Min(room.X / extent.X, room.Y / extent.Y);
        // Centred in the picture; the animal's forward points right.
        var offset = (box.sizeDelta - extent * scale) / 2;
        Vector2 ToPicture(Vector2 p) => offset + (p - min) * scale;

        // Body first, then neck and head, so the smaller parts stay visible on top.
        foreach (var (type, pMin, pSize) in entry.outline.OrderBy(p => p.type == HitInfo.HitType.Body ? 0 : 1))
        {
            var shape = EngineObject.Instantiate(part.gameObject, outline);
            shape.SetActive(true);
            var rt = shape.GetComponent<RectTransform>()!;
            rt.anchoredPosition = ToPicture(pMin);
            rt.sizeDelta = Vector2.Max(pSize * scale, new Vector2(2));
            if (type == entry.part) shape.GetComponent<Image>()!.color = new Color(0.95f, 0.85f, 0.6f);
        }
        var mark = EngineObject.Instantiate(dot.gameObject, outline);
        mark.name = "Shot";
        mark.SetActive(true);
        mark.GetComponent<Image>()!.color = GameOptions.MarkerColor;
        mark.GetComponent<RectTransform>()!.anchoredPosition = ToPicture(entry.spot);
    }

    private static void Text(Transform row, string path, string text)
    {
        var label = row.Find(path)?.GetComponent<Text>();
        if (label is not null) label.text = text;
    }
}
