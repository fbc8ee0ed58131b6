using System.Text.Json;
using CsCheck;
using Quarry.PromoServer;
using Quarry.Testing;

namespace Quarry.CrossPromo.Tests;

/// <summary>
/// A damaged promotions document (cut short, spliced, wrong types, stray JSON punctuation) is logged and
/// skipped: the download finishes without a fault and the rotation answers without throwing.
/// </summary>
public sealed class DocumentFuzzTests : IDisposable
{
    private readonly PromoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void DamagedDocument_NeverFaultsTheDownloadOrTheRotation()
    {
        _rig.Serve(PromoRig.Ad("com.quillon.a"), PromoRig.Ad("com.quillon.b", region: "cn"), PromoRig.Ad("com.quillon.c", s: ""));
        var document = Path.Combine(_rig.ServerFolder, PromoServerApp.DocumentFile);
        var original = File.ReadAllText(document);
        Assert.NotNull(JsonDocument.Parse(original));
        Gen.Select(Gen.Int, Gen.Int[1, 8]).Sample(t =>
        {
            File.WriteAllText(document, Mutations.Mutate(original, t.Item1, t.Item2, "{}[]\":,0-.nultrue\\/"));
            var controller = _rig.StartAndDownload();
            Assert.False(ConfigController.Downloading!.IsFaulted, ConfigController.Downloading.Exception?.ToString());
            for (var i = 0; i < 3; i++) _ = controller.GetRandomData;
        }, iter: 60, threads: 1);
    }
}
