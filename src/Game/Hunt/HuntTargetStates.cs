/// <summary>The states of an animal's machine.</summary>
public enum HuntTargetStates
{
    Init = 0,
    Idle = 1,
    Walk = 2,
    Aware = 3,
    Run = 4,
    Dead = 5,
}
