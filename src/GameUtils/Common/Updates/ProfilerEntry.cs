namespace Quillon.GameUtils.Misc;

/// <summary>A named measuring scope (<c>using var _ = new ProfilerEntry("Name");</c>); this build measures nothing.</summary>
public readonly struct ProfilerEntry : IDisposable
{
    public ProfilerEntry(string name) => this.name = name;

    public string name { get; }

    public void Dispose()
    {
    }
}
