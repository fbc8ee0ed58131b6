/*
 * Checks the order in which the content root is chosen: an override first, then the environment
 * variable, then a search. One test walks through all three and back again.
 */
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Content;

public sealed class ContentPathsTests : IDisposable
{
    private readonly ContentFolder _override = new();
    private readonly ContentFolder _environment = new();

    public void Dispose()
    {
        // The variable belongs to the whole process, so leaving it set would point later tests at
        // a deleted folder.
        Environment.SetEnvironmentVariable(ContentPaths.EnvironmentVariable, null);
        _override.Dispose();
        _environment.Dispose();
    }

    [Fact]
    public void Root_OverrideWinsOverEnvironment_EnvironmentOverSearch()
    {
        // Only shows the search result while neither variable nor override is set.
        var searched = ContentPaths.Root;
        Assert.True(File.Exists(Path.Combine(searched, "Settings", "layers.json")), searched);

        Environment.SetEnvironmentVariable(ContentPaths.EnvironmentVariable, _environment.Root);
        Assert.Equal(_environment.Root, ContentPaths.Root);

        using (ContentPaths.Override(_override.Root))
        {
            _override.Write("Resources/hello.txt", "hi");
            using var host = new HeadlessHost();
            Assert.Equal(_override.Root, host.World.Service<ContentLibrary>().Root);
            Assert.Equal("hi", Resources.Load<TextAsset>("hello")!.text);
        }

        // Leaving the using block ends the override, and the variable counts again.
        Assert.Equal(_environment.Root, ContentPaths.Root);
    }
}
