using Quarry.Sdk.Haptics;

/// <summary>
/// The hunt's calls that progress and the haptics package answer: keys go into the wallet, the gun and
/// the key chance come from the save and the catalogue, and haptic pulses reach the device. The rest
/// (tooltips, sounds, markers, templates) stays with the stand-in until the UI and sound take it over.
/// Boot installs it with <c>HuntServices.Current = new ProgressHuntServices()</c>.
/// </summary>
public class ProgressHuntServices : StandInHuntServices
{
    public override void Haptic(HuntHaptic pattern) =>
        HapticPlayer.PlayPreset(pattern == HuntHaptic.HeavyImpact ? HapticPattern.HeavyImpact : HapticPattern.Success);

    public override bool KeysFilled() => Wallet.Filled(Wallet.Currency.KEY);

    public override void AddKey(string reason) => Wallet.Append(1, Wallet.Currency.KEY, reason);

    public override string CurrentGun() => PlayerSave.CurrentGun();

    /// <summary>The catalogue's chance; the stand-in's default while no catalogue exists.</summary>
    public override int KeyProbability() => MissionsProgression.Instance?.keyProbability ?? base.KeyProbability();
}
