namespace Quillon.GameUtils.Weapon.Damageable;

/// <summary>What happens to a destroyed prop itself.</summary>
public enum OnDeathAction
{
    Destroy = 0,
    DeactivateObject = 1,
    Disable = 2,
}

/// <summary>The message a prop sends when it is destroyed.</summary>
[Serializable]
public sealed class EventSetup
{
    public enum BroadcastType
    {
        NoBroadcast = 0,
        FromSelf = 1,
        FromRoot = 2,
    }

    public bool sendEvent;
    public BroadcastType broadcastType;
    public string eventParameter = string.Empty;
}
