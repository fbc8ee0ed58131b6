using System.Numerics;

namespace Quarry.Engine.UI;

/// <summary>
/// A sprite, or a plain colour rectangle when no sprite is set; drawn simple (stretched), sliced
/// (9-slice by the sprite's border) or filled (a part of it by <see cref="fillAmount"/>, horizontally,
/// vertically or radially). The one way to grey it out is a <see cref="UIEffect"/> on the object.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type
    {
        Simple,
        Sliced,
        Tiled,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Radial90"/>.</summary>
    public enum Origin90
    {
        BottomLeft,
        TopLeft,
        TopRight,
        BottomRight,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Radial180"/>.</summary>
    public enum Origin180
    {
        Bottom,
        Left,
        Top,
        Right,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Radial360"/>.</summary>
    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    public Sprite? sprite;

    public Type type = Type.Simple;

    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>Where the fill starts; an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, … value by method.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>0 to 1: how much of a filled image shows.</summary>
    public float fillAmount = 1f;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect;

    /// <summary>Scales the sliced border (higher: thinner border).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>The sprite to show when <see cref="sprite"/> is empty (kept for code that swaps sprites).</summary>
    public Sprite? overrideSprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Texture2D? mainTexture => sprite?.texture;

    /// <summary>Sets the rectangle's size to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var ppu = sprite.pixelsPerUnit / (canvas?.referencePixelsPerUnit ?? 100f);
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height) / ppu;
    }

    internal override void AppendDraw(UIDrawList list, in UIDrawContext context)
    {
        ref var c = ref list.Add(UIDrawKind.Image);
        c.graphic = this;
        var r = UICanvasSystem.ScreenRectCached(rectTransform, context);
        c.sprite = sprite;
        c.texture = sprite?.texture;
        c.uv = sprite?.uv ?? new Rect(0f, 0f, 1f, 1f);
        if (preserveAspect && sprite is not null && type is Type.Simple or Type.Filled && sprite.rect.height > 0f && r.height > 0f)
            r = FitAspect(r, sprite.rect.width / sprite.rect.height);
        c.rect = r;
        UICanvasSystem.SetPlacement(ref c, rectTransform, context);
        c.color = color.WithAlpha(color.a * context.Alpha);
        c.imageType = sprite is null && type == Type.Sliced ? Type.Simple : type;
        c.fillMethod = fillMethod;
        c.fillAmount = Mathf.Clamp01(fillAmount);
        c.fillOrigin = fillOrigin;
        c.fillClockwise = fillClockwise;
        c.effectFactor = context.EffectFactor;
        if (c.imageType is Type.Sliced or Type.Tiled && sprite is not null)
        {
            var units = sprite.pixelsPerUnit / context.ReferencePixelsPerUnit * (pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f);
            if (c.imageType == Type.Sliced) c.border = sprite.border / units * context.Scale;
            else c.tileSize = new Vector2(sprite.rect.width, sprite.rect.height) / units * context.Scale;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        var current = r.width / r.height;
        if (current > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
