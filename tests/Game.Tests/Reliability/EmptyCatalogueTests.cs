using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Reliability;

/// <summary>
/// A missions catalogue without a playable mission says so when it is created; campaigns that hold no mission
/// then answer "no mission" (a catalogue with no campaign at all keeps failing its look-ups out of range).
/// </summary>
public sealed class EmptyCatalogueTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<int[]> Catalogues => new() { new[] { 0 }, new[] { 0, 0 } };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void NoMissions_LogsAClearError_AndLooksUpNothing(int[] counts)
    {
        var template = GameObject.CreateTemplate("Missions");
        var c = template.AddComponent<MissionsProgression>();
        foreach (var n in counts) c.campaigns.Add(new MissionsCampaign { name = "r", sceneName = "r", missionsCount = n });
        var catalogue = EngineObject.Instantiate(template).GetComponent<MissionsProgression>()!;

        Assert.Contains(_host.Capture.At(LogLevel.Error), e => e.Message.Contains("has no missions", StringComparison.Ordinal));
        Assert.Equal(0, catalogue.TotalMissionsCount());
        Assert.Null(catalogue.GetMissionByIdx(3));
        Assert.Null(catalogue.GetCampaignByIdx(3));
        Assert.Equal(0, catalogue.NormalizedIdx(3));
    }

    [Fact]
    public void NoCampaign_LogsAClearError()
    {
        EngineObject.Instantiate(GameObject.CreateTemplate("Missions")).AddComponent<MissionsProgression>();
        Assert.Contains(_host.Capture.At(LogLevel.Error), e => e.Message.Contains("lists no campaign", StringComparison.Ordinal));
    }
}
