using Quarry.Engine;

namespace Quarry.Sdk.Social;

/// <summary>The offline social SDK: it starts with whatever it is given and logs it.</summary>
public static class LocalSocial
{
    static LocalSocial() => World.RegisterStaticReset(() => IsInitialized = false);

    public static bool IsInitialized { get; private set; }

    /// <summary>Starts the SDK; without an application id or client token it uses its defaults.</summary>
    public static void Init(string? appId = null, string? clientToken = null, Action? onInitComplete = null)
    {
        IsInitialized = true;
        Debug.Log("[LocalSocial] Init appId=" + (appId ?? "<default>") + " clientToken=" + (clientToken is null ? "<default>" : "<set>"));
        onInitComplete?.Invoke();
    }
}
