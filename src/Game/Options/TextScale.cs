using System.Runtime.CompilerServices;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// The player's text size on the whole UI: every label's designed size times the factor. A larger label
/// may shrink back toward its designed size where its box is too small for it, so text never spills out
/// of its button; at 100 % every label is as designed.
/// </summary>
public static class TextScale
{
    private sealed record Designed(float Size, bool AutoSizing, float Min);

    private static readonly ConditionalWeakTable<Text, Designed> _designed = new();

    /// <summary>Puts the stored text size on every label under <paramref name="root"/>.</summary>
    public static void Apply(Transform root, float factor)
    {
        foreach (var text in root.GetComponentsInChildren<Text>(true))
        {
            var d = _designed.GetValue(text, t => new Designed(t.fontSize, t.enableAutoSizing, t.fontSizeMin));
            text.fontSize = d.Size * factor;
            text.enableAutoSizing = factor > 1f || d.AutoSizing;
            text.fontSizeMin = factor > 1f ? (d.AutoSizing ? d.Min : d.Size) : d.Min;
        }
    }

    /// <summary>The stored text size on the running UI, when there is one.</summary>
    public static void ApplyToUI()
    {
        if (UIManager.Existing is { } ui) Apply(ui.transform, GameOptions.TextSize);
    }
}
