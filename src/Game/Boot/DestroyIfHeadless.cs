using Quarry.Engine;

/// <summary>Removes its object when the game runs without a graphics device (tests, servers, <c>--headless</c>).</summary>
public sealed class DestroyIfHeadless : Behaviour
{
    protected override void Awake()
    {
        if (SystemInfo.graphicsDeviceType == GraphicsDeviceType.Null) Destroy(gameObject);
    }
}
