/*
 * Checks how a JSON scene file under the content root turns into a live scene, and how layer names
 * are taken from the settings file. The constructor fills a temporary content folder and points
 * the world's ContentLibrary at it; the tests then add scene files, load them through
 * SceneManager, and inspect the objects found through the host. Failure cases share one rule: a
 * scene that cannot be built leaves the world that was there intact.
 */
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Content;

public sealed class ContentSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new();

    /// <summary>
    /// Both files are written before Root is assigned, because that assignment is what reads the
    /// layers file. The deer template names the layer "Animal", so it depends on layer 9 having
    /// been defined here.
    /// </summary>
    public ContentSceneTests()
    {
        _folder.Write("Settings/layers.json", """{ "layers": { "8": "Terrain", "9": "Animal" } }""");
        _folder.Write("Resources/Animals/deer.json", """
            { "name": "Deer", "layer": "Animal", "components": [ { "$type": "Critter", "aimPoint": "#Aim" } ],
              "children": [ { "name": "Aim" } ] }
            """);
        _host.World.Service<ContentLibrary>().Root = _folder.Root;
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The deer come from a template, yet must end up live in the scene. "#Escape" and
    /// "#Herd/Deer1" are resolved from the scene's root objects, even inside a template's "set"
    /// block, while the deer's own "#Aim" stays within its copy.
    /// </summary>
    [Fact]
    public void LoadSceneAsync_ContentScene_BuildsItsRootsLive()
    {
        _folder.Write("Scenes/savanna_1.json", """
            { "name": "savanna_1",
              "objects": [
                { "name": "Escape" },
                { "name": "Hunt", "components": [ { "$type": "HuntPlan", "count": 2, "escape": "#Escape", "critters": ["#Herd/Deer1"] } ] },
                { "name": "Herd", "children": [ { "template": "@Animals/deer", "name": "Deer1", "set": { "Critter": { "walk": { "target": "#Escape" } } } },
                                                { "template": "@Animals/deer", "name": "Deer2" } ] } ] }
            """);
        var old = new GameObject("Old");

        var scene = _host.Run(SceneManager.LoadSceneAsync("savanna_1").task);

        Assert.Equal("savanna_1", scene.name);
        Assert.Equal(["Escape", "Hunt", "Herd"], Array.ConvertAll(scene.GetRootGameObjects(), g => g.name));
        Assert.True(old.isDestroyed);
        var deer1 = _host.Find("Herd/Deer1")!;
        var critter = deer1.GetComponent<Critter>()!;
        Assert.False(deer1.isTemplate);
        Assert.True(deer1.activeInHierarchy);
        // One Awake per placed copy: the fields and references are set on a live object that was
        // woken once, not woken again after its "set" values.
        Assert.Equal(1, critter.AwakeCount);
        Assert.Same(_host.Find("Escape")!.transform, critter.walk.target);
        Assert.Same(deer1.transform.Find("Aim"), critter.aimPoint);
        Assert.Same(critter, _host.Find("Hunt")!.GetComponent<HuntPlan>()!.critters[0]);
        // Deer1 and Deer2 are counted; the cached template also carries a Critter but is left out
        // of the search.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Critter>().Length);
        Assert.True(Resources.Load<GameObject>("Animals/deer")!.isTemplate);
    }

    /// <summary>
    /// In the first case object A is valid and B is not, so a loader that built objects as it read
    /// them would leave A behind or lose "Old". The paths count from zero, so B is objects[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "B", "components": [ { "$type": "HuntPlan", "escape": "#Nowhere" } ] } ] }""", "$.objects[1].components[0].escape")]
    [InlineData("""{ "objects": [ { "template": "@Animals/unicorn" } ] }""", "$.objects[0].template")]
    [InlineData("""{ "name": "x", "roots": [] }""", "$.roots")]
    public void LoadSceneAsync_BadSceneFile_ChangesNothingAndLogs(string json, string jsonPath)
    {
        _folder.Write("Scenes/broken.json", json);
        var old = new GameObject("Old");

        var op = SceneManager.LoadSceneAsync("broken");
        _host.Step(2);

        Assert.True(op.task.IsFaulted);
        // A faulted task wraps its error in an AggregateException, hence the step through
        // InnerException.
        var e = Assert.IsType<ContentException>(op.task.Exception!.InnerException);
        Assert.Equal(("Scenes/broken.json", jsonPath), (e.File, e.JsonPath));
        Assert.False(old.isDestroyed);
        Assert.Same(old, _host.Find("Old"));
        Assert.Empty(EngineObject.FindObjectsOfType<Critter>(true));
        Assert.True(_host.Capture.Contains("Scenes/broken.json at " + jsonPath, LogLevel.Error));
    }

    [Fact]
    public void LoadSceneAsync_NoSuchSceneFile_FailsAndKeepsTheWorld()
    {
        var old = new GameObject("Old");

        var op = SceneManager.LoadSceneAsync("nowhere");
        _host.Step();

        Assert.True(op.task.IsFaulted);
        Assert.False(old.isDestroyed);
    }

    [Fact]
    public void Root_LayersFile_NamesTheLayers_BadFileKeepsDefaultsAndLogs()
    {
        Assert.Equal((8, 9, -1), (LayerMask.NameToLayer("Terrain"), LayerMask.NameToLayer("Animal"), LayerMask.NameToLayer("Gun")));

        _folder.Write("Settings/layers.json", """{ "layers": { "8": "Terrain", "9": "Terrain" } }""");
        // Assigning the same folder again is enough to read the rewritten file.
        _host.World.Service<ContentLibrary>().Root = _folder.Root;

        // The duplicate name rejects the whole file: "Terrain" is unknown even for layer 8, whose
        // entry came first, while the built-in "Default" remains.
        Assert.Equal((-1, 0), (LayerMask.NameToLayer("Terrain"), LayerMask.NameToLayer("Default")));
        Assert.True(_host.Capture.Contains("Settings/layers.json at $.layers['9']: layer name 'Terrain' is already layer 8", LogLevel.Error));

        File.Delete(Path.Combine(_folder.Root, "Settings/layers.json"));
        _host.World.Service<ContentLibrary>().Root = _folder.Root;
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
    }

    /// <summary>
    /// The constructor's world has no layer "Gun", so finding it at 13 shows that the names come
    /// from the second host's own default content.
    /// </summary>
    [Fact]
    public void NewWorld_RepositoryContent_HasTheGameLayers()
    {
        using var host = new HeadlessHost();

        Assert.Equal(
            [0, 1, 2, 4, 5, 8, 9, 10, 11, 12, 13],
            Array.ConvertAll(["Default", "TransparentFX", "Ignore Raycast", "Water", "UI", "Terrain", "Animal", "Obstacle", "Vegetation", "Player", "Gun"], LayerMask.NameToLayer));
    }
}
