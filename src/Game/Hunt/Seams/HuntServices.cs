/// <summary>The current world's <see cref="IHuntServices"/>; a fresh <see cref="StandInHuntServices"/> in every new world.</summary>
public static class HuntServices
{
    static HuntServices() => Quarry.Engine.World.RegisterStaticReset(static () => Current = new StandInHuntServices());

    public static IHuntServices Current { get; set; } = new StandInHuntServices();
}
