/// <summary>The publisher SDK's hooks that the game calls.</summary>
public static class Parvel
{
    /// <summary>Starts the publisher's providers: attribution, then social.</summary>
    public static void Init()
    {
        AttributionProvider.Init();
        SocialProvider.Init();
    }

    /// <summary>The publisher SDK's log hook; it has no effect.</summary>
    public static void WriteLogMessage(string message)
    {
    }
}
