/// <summary>
/// Keys by which UISoundManager finds its sounds and music tracks.
/// </summary>
public enum SoundType
{
    Click = 0,
    YouWin = 1,
    YouLose = 2,
    MVP = 3,
}

public enum MusicType
{
    Background = 0,
    FightOpening = 1,
    FightEnding = 2,
}
