namespace Quillon.GameUtils.ActionGame;

/// <summary>The states of an action human: seven movement modes, four one-shot actions and death.</summary>
public enum ActionHumanStates
{
    Walk = 0,
    Run = 1,
    Crouch = 2,
    Sprint = 3,
    Crawl = 4,
    ClimbLadder = 5,
    Swim = 6,
    Jump = 7,
    Pickup = 8,
    Use = 9,
    Interact = 10,
    Death = 11,
}
