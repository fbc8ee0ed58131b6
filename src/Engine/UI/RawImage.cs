namespace Quarry.Engine.UI;

/// <summary>A texture drawn over the rectangle, through <see cref="uvRect"/> (0..1 texture coordinates); a plain colour without one.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;

    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? mainTexture => texture;

    internal override void AppendDraw(UIDrawList list, in UIDrawContext context)
    {
        ref var c = ref list.Add(UIDrawKind.Image);
        c.graphic = this;
        c.rect = UICanvasSystem.ScreenRectCached(rectTransform, context);
        UICanvasSystem.SetPlacement(ref c, rectTransform, context);
        c.texture = texture;
        c.uv = uvRect;
        c.color = color.WithAlpha(color.a * context.Alpha);
        c.imageType = Image.Type.Simple;
        c.fillAmount = 1f;
        c.effectFactor = context.EffectFactor;
    }
}
