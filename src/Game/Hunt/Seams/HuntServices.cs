/// <summary>The current world's <see cref="IHuntServices"/>: the game's own <see cref="GameHuntServices"/> in every new world; tests install a recorder.</summary>
public static class HuntServices
{
    static HuntServices() => Quarry.Engine.World.RegisterStaticReset(static () => Current = new GameHuntServices());

    public static IHuntServices Current { get; set; } = new GameHuntServices();
}
