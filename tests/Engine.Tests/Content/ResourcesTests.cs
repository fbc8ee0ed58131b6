using System.Numerics;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    // A template in the style of the game's animals: a component with references into its own tree.
    private const string Deer = """
        // an animal template
        { "name": "Deer", "layer": "Animal",
          "components": [
            { "$type": "Critter", "health": 80, "kind": "Deer", "aimPoint": "#Body/AimPoint", "head": "#Body/Head",
              "lives": 3, "move": { "walkSpeed": 1.5, "runSpeed": 9 }, "waypoints": [[1, 2, 3], [4, 5, 6]],
              "tint": "#FF000080", "mask": ["Animal", "Terrain"], }, ],
          "children": [
            { "name": "Body", "children": [
                { "name": "AimPoint", "transform": { "position": [0, 0.2, 0.3] } },
                { "name": "Head", "components": [ { "$type": "HitZone", "zone": "Head", "damageMult": 2, "owner": "#" } ] } ] } ] }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so worlds, caches and folders are
    /// not shared between tests through these fields.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new();

    /// <summary>
    /// The layers file must exist before Root is assigned, since that is when it is read. Deer uses
    /// "Animal" and "Terrain" by name, and the unknown-layer case expects both in its error text.
    /// </summary>
    public ResourcesTests()
    {
        _folder.Write("Settings/layers.json", """{ "layers": { "8": "Terrain", "9": "Animal" } }""");
        _host.World.Service<ContentLibrary>().Root = _folder.Root;
    }

    /// <summary>
    /// The host goes first, so the world is gone before the folder its library points at.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The Deer text also holds a line comment and trailing commas, so this test depends on the
    /// reader accepting both.
    /// </summary>
    [Fact]
    public void Load_Template_BuildsDataOnlyTreeWithFieldsAndReferences()
    {
        _folder.Write("Resources/Animals/deer.json", Deer);

        var deer = Resources.Load<GameObject>("Animals/deer")!;

        Assert.True(deer.isTemplate);
        Assert.Equal(9, deer.layer);
        var critter = deer.GetComponent<Critter>()!;
        // Lives exposes the private field _lives, which is marked SerializeField; the file sets it
        // under the key "lives", without the underscore.
        Assert.Equal((80f, CritterKind.Deer, 3), (critter.health, critter.kind, critter.Lives));
        Assert.Equal((1.5f, 9f), (critter.move.walkSpeed, critter.move.runSpeed));
        Assert.Same(deer.transform.Find("Body/AimPoint"), critter.aimPoint);
        Assert.Equal(new Vector3(0, 0.2f, 0.3f), critter.aimPoint!.localPosition);
        Assert.Same(deer.transform.Find("Body/Head")!.GetComponent<HitZone>(), critter.head);
        // A bare "#" means the root of the file's tree. As owner is a Critter field, the reference
        // yields the root's Critter and not its GameObject.
        Assert.Same(critter, critter.head!.owner);
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4, 5, 6)], critter.waypoints);
        // The colour text is read as red, green, blue, alpha in hex pairs: FF0000 is pure red, and
        // 80 is 128, giving an alpha of 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), critter.tint);
        // Layer names become bits: Animal is 9 and Terrain is 8, so the mask is 512 + 256 = 768.
        Assert.Equal((1 << 9) | (1 << 8), critter.mask.value);
        // A template is data, so loading it must not run Awake; that waits until a live copy is
        // made.
        Assert.Equal(0, critter.AwakeCount);
        Assert.Same(deer, Resources.Load<GameObject>("Animals/deer"));
    }

    /// <summary>
    /// The broken component sits in the second child, "Part", which is why the expected paths start
    /// with $.children[1].components[0]. Enum names are case-sensitive, so "deer" fails where
    /// "Deer" would pass. "#Body" does exist, so its error speaks of the missing HitZone, unlike
    /// "#Body/Nose", where no object is found.
    /// </summary>
    [Theory]
    [InlineData("unknown type", """{ "$type": "NoSuchCritter" }""", "$.children[1].components[0].$type", "unknown component type 'NoSuchCritter'")]
    [InlineData("unknown field", """{ "$type": "Critter", "helth": 5 }""", "$.children[1].components[0].helth", "unknown field 'helth' of Critter")]
    [InlineData("wrong value", """{ "$type": "Critter", "health": "lots" }""", "$.children[1].components[0].health", "expected a number, got a string (\"lots\")")]
    [InlineData("dangling reference", """{ "$type": "Critter", "aimPoint": "#Body/Nose" }""", "$.children[1].components[0].aimPoint", "no object at '#Body/Nose'")]
    [InlineData("wrong value in a record", """{ "$type": "Critter", "move": { "runSpeed": true } }""", "$.children[1].components[0].move.runSpeed", "expected a number, got true")]
    [InlineData("unknown enum name", """{ "$type": "Critter", "kind": "deer" }""", "$.children[1].components[0].kind", "expected one of Deer, Boar, Bear")]
    [InlineData("reference of the wrong kind", """{ "$type": "Critter", "head": "#Body" }""", "$.children[1].components[0].head", "'#Body' has no HitZone")]
    [InlineData("unknown resource", """{ "$type": "Critter", "spawn": "@Animals/unicorn" }""", "$.children[1].components[0].spawn", "no GameObject resource '@Animals/unicorn'")]
    [InlineData("short vector", """{ "$type": "Critter", "waypoints": [[1, 2]] }""", "$.children[1].components[0].waypoints[0]", "expected [x, y, z], got an array of 2")]
    public void Load_BadTemplate_ThrowsNamingFileAndPath(string fault, string component, string jsonPath, string reason)
    {
        // With two dollar signs, single braces stay literal JSON and the doubled ones insert the
        // component text.
        _folder.Write("Resources/Bad/thing.json", $$"""
            { "name": "Thing", "children": [ { "name": "Body" }, { "name": "Part", "components": [ {{component}} ] } ] }
            """);

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Bad/thing"));

        // Assert.True is used for its message argument, which puts the fault label and the full
        // error into the test output.
        Assert.True(e.File == "Resources/Bad/thing.json", fault + ": " + e.Message);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
        Assert.Contains("Resources/Bad/thing.json at " + jsonPath, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These faults lie in the object entry itself, not in a component's fields. In the invalid
    /// JSON case the commas before the closing brackets are legal; the word after the last brace is
    /// what fails, and it is reported at the root. The repeated "components" key is likewise an
    /// error at "$", so the second list does not silently replace the first.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "colour": 1 }""", "$.colour", "unknown key 'colour'")]
    [InlineData("""{ "name": "A", "layer": "Sky" }""", "$.layer", "unknown layer 'Sky'; the layers are Default, TransparentFX, Ignore Raycast, Water, UI, Terrain, Animal")]
    [InlineData("""{ "name": "A", "transform": { "rotation": [0, "x", 0] } }""", "$.transform.rotation[1]", "expected a number")]
    [InlineData("""{ "name": "A", "components": [ { "$type": "Transform" } ] }""", "$.components[0].$type", "set it with the object's \"transform\" key")]
    [InlineData("""{ "name": "A", "set": { } }""", "$.set", "this object has no \"template\"")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", } ], } trailing""", "$", "not valid JSON")]
    [InlineData("""{ "name": "A", "components": [ ], "layer": "UI", "components": [ { "$type": "Image" } ] }""", "$", "components")]
    public void Load_BadObjectEntry_ThrowsNamingPath(string json, string jsonPath, string reason)
    {
        _folder.Write("Resources/Bad/entry.json", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Bad/entry"));

        Assert.Equal(("Resources/Bad/entry.json", jsonPath), (e.File, e.JsonPath));
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// A failed load must leave nothing behind in the cache, neither a partial object nor the
    /// remembered error, so that an edited file loads in the same world without resetting Root.
    /// </summary>
    [Fact]
    public void Load_AfterAFailedLoad_ReadsTheFixedFile()
    {
        // The replacement has to match the text in Deer exactly, spacing included. If it matched
        // nothing, the file would load and the Throws check below would fail.
        _folder.Write("Resources/Animals/deer.json", Deer.Replace("\"health\": 80", "\"health\": \"x\"", StringComparison.Ordinal));
        Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Animals/deer"));

        _folder.Write("Resources/Animals/deer.json", Deer);

        Assert.Equal(80f, Resources.Load<GameObject>("Animals/deer")!.GetComponent<Critter>()!.health);
    }

    /// <summary>
    /// A placed template is copied, then changed by its entry's "transform", "active" and "set".
    /// The root's HuntPlan names children that appear later in the file, so references can only be
    /// resolved once the tree exists. Paths inside "set" start at the Hunt root, not at the placed
    /// deer: "#Points/Walk1" would not be found within the deer's own tree.
    /// </summary>
    [Fact]
    public void Load_PlacedTemplates_SetFieldsAndResolveHashPathsInThePlacingFile()
    {
        _folder.Write("Resources/Animals/deer.json", Deer);
        _folder.Write("Resources/Hunts/hunt_1.json", """
            { "name": "Hunt",
              "components": [ { "$type": "HuntPlan", "count": 2, "escape": "#Points/Escape", "critters": ["#Deer1", "#Deer2"] } ],
              "children": [
                { "name": "Points", "children": [ { "name": "Walk1", "transform": { "position": [12, 0, 40] } },
                                                  { "name": "Escape" } ] },
                { "template": "@Animals/deer", "name": "Deer1", "transform": { "position": [5, 0, 35], "rotation": [0, 90, 0] },
                  "set": { "Critter": { "walk": { "target": "#Points/Walk1" }, "move": { "target": "#Points/Escape" }, "health": 50 },
                           "Body/Head/HitZone": { "damageMult": 3 } } },
                { "template": "@Animals/deer", "name": "Deer2", "active": false },
              ] }
            """);

        var hunt = Resources.Load<GameObject>("Hunts/hunt_1")!;

        var plan = hunt.GetComponent<HuntPlan>()!;
        var deer1 = hunt.transform.Find("Deer1")!;
        var deer2 = hunt.transform.Find("Deer2")!;
        Assert.Equal([deer1.GetComponent<Critter>()!, deer2.GetComponent<Critter>()!], plan.critters);
        Assert.Same(hunt.transform.Find("Points/Escape"), plan.escape);

        var critter1 = deer1.GetComponent<Critter>()!;
        Assert.Equal(new Vector3(5, 0, 35), deer1.localPosition);
        // Rotations are written as Euler angles in degrees. The comparison is rounded to three
        // decimals because the angle is recovered from a stored rotation.
        Assert.Equal(90f, deer1.localEulerAngles.Y, 3);
        Assert.Equal(50f, critter1.health);
        Assert.Same(hunt.transform.Find("Points/Walk1"), critter1.walk.target);
        Assert.Same(hunt.transform.Find("Points/Escape"), critter1.move.target);
        Assert.Equal((1.5f, 9f), (critter1.move.walkSpeed, critter1.move.runSpeed)); // the template's other fields stay
        // The "set" key "Body/Head/HitZone" is an object path followed by a component type, so it
        // reaches below the placed root and raises the multiplier from 2 to 3.
        Assert.Equal(3f, critter1.head!.damageMult);
        // References inside the placed copy point at the copy, not at the template.
        Assert.Same(deer1.Find("Body/AimPoint"), critter1.aimPoint);
        Assert.Same(critter1, critter1.head.owner);

        // Deer2 has no "set", so it shows the template's values, 80 and 2, and proves that the
        // changes to Deer1 did not leak into its sibling.
        var critter2 = deer2.GetComponent<Critter>()!;
        Assert.False(deer2.gameObject.activeSelf);
        Assert.Equal((80f, 2f), (critter2.health, critter2.head!.damageMult));
        Assert.Null(critter2.walk.target);

        // The cached template must also keep its values. This would fail if "set" wrote to shared
        // objects, for example to a CritterMove that the copy had not duplicated.
        var template = Resources.Load<GameObject>("Animals/deer")!.GetComponent<Critter>()!;
        Assert.Equal((80f, 2f), (template.health, template.head!.damageMult));
        Assert.Null(template.move.target);
    }

    /// <summary>
    /// The errors must name the placing file, where the mistake was written, although deer.json
    /// supplies the components. A "set" key containing slashes appears in the path as ['...'],
    /// because it cannot be written after a dot. For "Body/Tail/HitZone" the object path is looked
    /// up first, so the message is about the missing object and not about the component.
    /// </summary>
    [Theory]
    [InlineData("""{ "Critter": { "helth": 1 } }""", "$.children[1].set.Critter.helth", "unknown field 'helth' of Critter")]
    [InlineData("""{ "Critter": { "walk": { "target": "#Points/Nowhere" } } }""", "$.children[1].set.Critter.walk.target", "no object at '#Points/Nowhere'")]
    [InlineData("""{ "HuntPlan": { "count": 1 } }""", "$.children[1].set.HuntPlan", "the placed template has no HuntPlan")]
    [InlineData("""{ "Body/Tail/HitZone": { "damageMult": 1 } }""", "$.children[1].set['Body/Tail/HitZone']", "the placed template has no object 'Body/Tail'")]
    public void Load_BadSet_ThrowsNamingThePlacingFileAndPath(string set, string jsonPath, string reason)
    {
        _folder.Write("Resources/Animals/deer.json", Deer);
        _folder.Write("Resources/Hunts/bad.json", $$"""
            { "children": [ { "name": "Points" }, { "template": "@Animals/deer", "set": {{set}} } ] }
            """);

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Hunts/bad"));

        Assert.Equal(("Resources/Hunts/bad.json", jsonPath), (e.File, e.JsonPath));
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike a "template" entry, an "@" reference makes no copy: it hands out the cached template.
    /// The field's type decides what is stored, the GameObject for spawn and its Critter for an
    /// element of critters. The deer is requested last on purpose, to show that loading through a
    /// reference fills the same cache as a direct Load.
    /// </summary>
    [Fact]
    public void Load_AtReference_GivesTheCachedTemplateOrItsComponent()
    {
        _folder.Write("Resources/Animals/deer.json", Deer);
        _folder.Write("Resources/Animals/fawn.json", """
            { "name": "Fawn", "components": [ { "$type": "Critter", "spawn": "@Animals/deer" } ] }
            """);
        _folder.Write("Resources/Animals/mother.json", """
            { "name": "Mother", "components": [ { "$type": "HuntPlan", "critters": ["@Animals/deer"] } ] }
            """);

        var fawn = Resources.Load<GameObject>("Animals/fawn")!.GetComponent<Critter>()!;
        var mother = Resources.Load<GameObject>("Animals/mother")!.GetComponent<HuntPlan>()!;
        var deer = Resources.Load<GameObject>("Animals/deer")!;

        Assert.Same(deer, fawn.spawn);
        Assert.Same(deer.GetComponent<Critter>(), Assert.Single(mother.critters));
    }

    /// <summary>
    /// The deer does have a HitZone, but on Body/Head. An "@" reference looks for the component on
    /// the template's root and does not search its children.
    /// </summary>
    [Fact]
    public void Load_ComponentFieldAtTemplateWithoutThatComponent_Throws()
    {
        _folder.Write("Resources/Animals/deer.json", Deer);
        _folder.Write("Resources/Animals/fawn.json", """{ "components": [ { "$type": "Critter", "head": "@Animals/deer" } ] }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Animals/fawn"));

        Assert.Equal("$.components[0].head", e.JsonPath);
        Assert.Contains("'@Animals/deer' has no HitZone", e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Loading a opens b, which asks for a while a is still being built. The loader has to detect
    /// this, or the two would load each other without end. The error is placed at the entry in
    /// a.json, the file first asked for, and the message gives the chain.
    /// </summary>
    [Fact]
    public void Load_TemplateCycle_ThrowsNamingTheChain()
    {
        _folder.Write("Resources/Loop/a.json", """{ "children": [ { "template": "@Loop/b" } ] }""");
        _folder.Write("Resources/Loop/b.json", """{ "children": [ { "template": "@Loop/a" } ] }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Loop/a"));

        Assert.Equal(("Resources/Loop/a.json", "$.children[0].template"), (e.File, e.JsonPath));
        Assert.Contains("template cycle: Loop/a → Loop/b → Loop/a", e.Message, StringComparison.Ordinal);
        // Neither file may stay cached, b included, since its tree was never completed.
        Assert.Equal(0, _host.World.Service<ContentLibrary>().CachedCount);
    }

    /// <summary>
    /// A data asset has no object tree: the root of the JSON is read straight into the requested
    /// type, with lists, dictionaries and nested rows following the field types.
    /// </summary>
    [Fact]
    public void Load_DataAsset_ReadsTheRootAsTheRequestedType()
    {
        _folder.Write("Resources/Tables/critters.json", """
            { "title": "Savanna", "banner": [0, 0.5, 1], "area": [1, 2, 30, 40],
              "rows": [ { "kind": "Boar", "reward": 20 }, { "kind": "Bear", "reward": 90, "facing": [0, 180, 0] } ],
              "odds": { "Boar": 0.25, "Bear": 0.75 } }
            """);

        var table = Resources.Load<CritterTable>("Tables/critters")!;

        Assert.Equal("Savanna", table.title);
        // Three numbers are red, green and blue; the alpha left out becomes 1.
        Assert.Equal(new Color(0, 0.5f, 1, 1), table.banner);
        Assert.Equal(new Rect(1, 2, 30, 40), table.area);
        Assert.Equal([(CritterKind.Boar, 20), (CritterKind.Bear, 90)], table.rows.ConvertAll(r => (r.kind, r.reward)));
        // The first row has no "facing", so the field's initial value stays.
        Assert.Equal(Quaternion.Identity, table.rows[0].facing);
        // The angle between the rotations is compared, not their components, because a quaternion
        // and its negation stand for the same rotation.
        Assert.Equal(180f, Quat.Angle(Quaternion.Identity, table.rows[1].facing), 2);
        Assert.Equal(0.75f, table.odds["Bear"]);
        Assert.Same(table, Resources.Load<CritterTable>("Tables/critters"));

        // A template's field can name the data asset too.
        _folder.Write("Resources/Animals/boar.json", """{ "components": [ { "$type": "Critter", "table": "@Tables/critters" } ] }""");
        Assert.Same(table, Resources.Load<GameObject>("Animals/boar")!.GetComponent<Critter>()!.table);
    }

    /// <summary>
    /// The first row is valid, so rows[1] in the path shows that the index follows the faulty
    /// element.
    /// </summary>
    [Fact]
    public void Load_DataAssetWithHashReference_Throws()
    {
        _folder.Write("Resources/Tables/bad.json", """{ "rows": [ { "kind": "Boar" }, { "kind": "#Boar" } ] }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<CritterTable>("Tables/bad"));

        Assert.Equal(("Resources/Tables/bad.json", "$.rows[1].kind"), (e.File, e.JsonPath));
    }

    /// <summary>
    /// A missing resource is an expected outcome and gives null, whereas a file that exists but is
    /// faulty throws. The constructor did write Settings/layers.json, so the second case shows that
    /// a path cannot climb out of Resources to a real file. Three types are tried because template,
    /// text and data asset requests must agree on this.
    /// </summary>
    [Theory]
    [InlineData("Animals/none")]
    [InlineData("../Settings/layers")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Load_Missing_ReturnsNull(string path)
    {
        Assert.Null(Resources.Load<GameObject>(path));
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load<CritterTable>(path));
    }

    [Fact]
    public void Load_Text_GivesTextAndBytes()
    {
        _folder.Write("Resources/Localization/en.txt", "Hunt them all!");

        var text = Resources.Load<TextAsset>("Localization/en")!;

        // The name is the file name without folder or extension. The text is 14 ASCII characters,
        // one byte each, so a length of 14 also shows that no byte-order mark was added.
        Assert.Equal(("en", "Hunt them all!", 14), (text.name, text.text, text.bytes.Length));
    }

    /// <summary>
    /// Importers are chosen by extension and result type together. The extension may be given with
    /// or without its dot, and a second importer for "fakeimg" adds a result type instead of
    /// replacing the first.
    /// </summary>
    [Fact]
    public void Load_RegisteredImporters_PickTheImporterOfTheRequestedType()
    {
        ResourceImporters.Register(".fakesnd", path => new FakeClip { path = path });
        ResourceImporters.Register("fakeimg", path => new FakeSprite { path = path });
        ResourceImporters.Register("fakeimg", path => new FakeClip { path = "from image " + path });
        _folder.Write("Resources/UI/icon.fakeimg", "pixels");
        _folder.Write("Resources/Sound/shot.fakesnd", "samples");

        // Just the end of the path is compared, so the test does not depend on where the temporary
        // folder lies.
        Assert.EndsWith("UI/icon.fakeimg", Resources.Load<FakeSprite>("UI/icon")!.path, StringComparison.Ordinal);
        Assert.EndsWith("Sound/shot.fakesnd", Resources.Load<FakeClip>("Sound/shot")!.path, StringComparison.Ordinal);
        Assert.StartsWith("from image ", Resources.Load<FakeClip>("UI/icon")!.path, StringComparison.Ordinal);
        // The file exists, but its extension has an importer for FakeClip alone, so the request
        // counts as missing and gives null.
        Assert.Null(Resources.Load<FakeSprite>("Sound/shot"));
    }

    [Fact]
    public void Load_Png_GivesSpriteAndTexture()
    {
        // The signature and the start of the header chunk: 8 bytes, length, "IHDR", width 64, height 32.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 64, 0, 0, 0, 32, 8, 6, 0, 0, 0];
        // File.WriteAllBytes does not create missing folders, so the folder has to be made first.
        Directory.CreateDirectory(Path.Combine(_folder.Root, "Resources/UI"));
        File.WriteAllBytes(Path.Combine(_folder.Root, "Resources/UI/coin.png"), png);
        _folder.Write("Resources/UI/badge.json", """{ "components": [ { "$type": "Badge", "icon": "@UI/coin" } ] }""");

        var sprite = Resources.Load<global::Quarry.Engine.UI.Sprite>("UI/coin")!;
        var texture = Resources.Load<global::Quarry.Engine.UI.Texture2D>("UI/coin")!;

        Assert.Equal((64, 32), (texture.width, texture.height));
        // One file answers both requests, and the sprite's rectangle covers the whole texture. The
        // bytes stop within the header chunk, before any pixel data, so the size has to come from
        // the header alone.
        Assert.Equal(new Rect(0, 0, 64, 32), sprite.rect);
        Assert.Same(sprite, Resources.Load<GameObject>("UI/badge")!.GetComponent<Badge>()!.icon);
    }

    /// <summary>
    /// A registered converter replaces the field-by-field reading of a type. It handles one value
    /// at a time, so the same function serves the single delay and the elements of waves.
    /// </summary>
    [Fact]
    public void Load_CustomConverter_ReadsItsFormAndReportsErrorsAtItsPath()
    {
        ContentConverters.Register<Span>((json, context) =>
        {
            // "1..2" splits into "1" and "2", while "soon" gives one part and is rejected. A JSON
            // null becomes an empty string, which fails the same way.
            var parts = (json.GetString() ?? string.Empty).Split("..");
            if (parts.Length != 2 || !float.TryParse(parts[0], out var min) || !float.TryParse(parts[1], out var max))
                throw context.Error("expected \"min..max\"");
            return new Span(min, max);
        });
        _folder.Write("Resources/Spawn/ok.json", """{ "components": [ { "$type": "Spawner", "delay": "1..2", "waves": ["0..1", "3..4"] } ] }""");
        _folder.Write("Resources/Spawn/bad.json", """{ "components": [ { "$type": "Spawner", "waves": ["0..1", "soon"] } ] }""");

        var spawner = Resources.Load<GameObject>("Spawn/ok")!.GetComponent<Spawner>()!;
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Spawn/bad"));

        Assert.Equal(new Span(1, 2), spawner.delay);
        Assert.Equal([new Span(0, 1), new Span(3, 4)], spawner.waves);
        Assert.Equal(("$.components[0].waves[1]", "expected \"min..max\""), (e.JsonPath, e.Reason));
    }

    /// <summary>
    /// Two component types share the short name Twin in different namespaces. Picking one silently
    /// could build the wrong object, so the short name is an error that lists both full names, and
    /// the full name settles it.
    /// </summary>
    [Fact]
    public void Load_ComponentNamedAmbiguously_ListsCandidates_FullNameWorks()
    {
        _folder.Write("Resources/Twins/short.json", """{ "components": [ { "$type": "Twin" } ] }""");
        _folder.Write("Resources/Twins/full.json", """{ "components": [ { "$type": "Quarry.Engine.Tests.Content.TwinsB.Twin" } ] }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Twins/short"));
        var full = Resources.Load<GameObject>("Twins/full")!;

        Assert.Contains("Quarry.Engine.Tests.Content.TwinsA.Twin", e.Reason, StringComparison.Ordinal);
        Assert.Contains("Quarry.Engine.Tests.Content.TwinsB.Twin", e.Reason, StringComparison.Ordinal);
        Assert.NotNull(full.GetComponent<TwinsB.Twin>());
    }

    /// <summary>
    /// Armour requires a HitZone, but the file lists that one second. The listed entry must supply
    /// the required component and not add another beside it, so exactly one HitZone, with zone
    /// "Chest", is expected. When none is listed, as in bare.json, one is added.
    /// </summary>
    [Fact]
    public void Load_RequiredComponentListedLater_IsFilledInOnce()
    {
        _folder.Write("Resources/Gear/plate.json", """
            { "components": [ { "$type": "Armour", "thickness": 2, "enabled": false }, { "$type": "HitZone", "zone": "Chest" } ] }
            """);
        _folder.Write("Resources/Gear/bare.json", """{ "components": [ { "$type": "Armour" } ] }""");

        var plate = Resources.Load<GameObject>("Gear/plate")!;
        var bare = Resources.Load<GameObject>("Gear/bare")!;

        Assert.Equal("Chest", Assert.Single(plate.GetComponents<HitZone>()).zone);
        Assert.False(plate.GetComponent<Armour>()!.enabled);
        Assert.Single(bare.GetComponents<HitZone>());
    }

    /// <summary>
    /// Instantiating must cut the links to the template: references into the tree point at the
    /// copy's own objects, and plain data such as move is duplicated, so changing the live deer
    /// cannot alter the cached one.
    /// </summary>
    [Fact]
    public void Instantiate_LoadedTemplate_GivesLiveCopyWithReferencesRemapped()
    {
        _folder.Write("Resources/Animals/deer.json", Deer);
        var template = Resources.Load<GameObject>("Animals/deer")!;

        var deer = EngineObject.Instantiate(template, new Vector3(1, 0, 2), Quaternion.Identity);

        Assert.False(deer.isTemplate);
        var critter = deer.GetComponent<Critter>()!;
        Assert.Equal(1, critter.AwakeCount);
        Assert.Same(deer.transform.Find("Body/AimPoint"), critter.aimPoint);
        Assert.Same(critter, critter.head!.owner);
        Assert.NotSame(template.GetComponent<Critter>()!.move, critter.move);
        // Awake ran on the copy and not on the template it came from.
        Assert.Equal(0, template.GetComponent<Critter>()!.AwakeCount);
        // The copy is found in the world under the template's name with "(Clone)" appended.
        Assert.Same(deer, _host.Find("Deer(Clone)"));
    }
}
