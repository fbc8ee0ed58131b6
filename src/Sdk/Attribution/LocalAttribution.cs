using System.Security.Cryptography;
using System.Text;
using Quarry.Engine;

namespace Quarry.Sdk.Attribution;

/// <summary>
/// The offline attribution SDK: an instance per API key that logs what it is asked. The key itself never
/// reaches the log; a short fingerprint tells keys apart.
/// </summary>
public sealed class LocalAttribution
{
    private static readonly Dictionary<string, LocalAttribution> Instances = new(StringComparer.Ordinal);

    static LocalAttribution() => World.RegisterStaticReset(() => Instances.Clear());

    private LocalAttribution(string apiKey) => KeyFingerprint = Fingerprint(apiKey);

    /// <summary>The first eight hexadecimal digits of the key's SHA-256, safe to log.</summary>
    public string KeyFingerprint { get; }

    public bool IsConnected { get; private set; }

    /// <summary>The instance for <paramref name="apiKey"/>, created on first use.</summary>
    public static LocalAttribution GetInstance(string apiKey)
    {
        if (!AttributionSettings.IsValidKey(apiKey))
            Debug.LogWarning("[LocalAttribution] The API key is not 32 upper-case letters and digits (fingerprint " + Fingerprint(apiKey) + ")");
        if (!Instances.TryGetValue(apiKey, out var instance))
        {
            instance = new LocalAttribution(apiKey);
            Instances[apiKey] = instance;
        }
        Debug.Log("[LocalAttribution] GetInstance for key " + instance.KeyFingerprint);
        return instance;
    }

    public void Connect()
    {
        IsConnected = true;
        Debug.Log("[LocalAttribution] Connect (key " + KeyFingerprint + ")");
    }

    internal static string Fingerprint(string? key)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key ?? ""));
        return "sha256:" + Convert.ToHexStringLower(hash, 0, 4);
    }
}
