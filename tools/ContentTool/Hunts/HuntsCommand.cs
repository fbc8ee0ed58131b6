/*
 * Turns a table of four campaigns into JSON hunt files. Run derives the difficulty numbers from
 * the campaign's index and the hunt's index, Hunt builds the node tree from them, and Write saves
 * it under a one-line header comment. The only randomness is a generator created inside Hunt from
 * the given seed, so the order of its draws is part of the output. StandsCommand edits the files
 * afterwards and relies on the shape of their root.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quarry.ContentTool.Models;

namespace Quarry.ContentTool.Hunts;

/// <summary>
/// <c>quarry-content hunts</c>: writes every hunt of the four campaigns and the bonus hunt (Resources/Hunts). A
/// campaign grows harder hunt by hunt: more targets, farther away, spread wider, with less room before they
/// escape, a planned body part to hit and, from the third hunt on, dangerous animals among the herd. Placement
/// is seeded per hunt, so a run writes the same files. Run <c>stands</c> afterwards for each hunt's view.
/// </summary>
public sealed class HuntsCommand : IContentCommand
{
    public string Name => "hunts";

    public string Summary => "the campaigns' hunts and the bonus hunt";

    /// <summary>
    /// Prey[0] is the species to be shot and counted; later entries only fill out the herd. Danger
    /// is in order of appearance, since Run takes from its front.
    /// </summary>
    internal sealed record Campaign(string Scene, int Count, string[] Prey, string[] Danger);

    /// <summary>
    /// The position in this array is itself a difficulty step and part of the seed, so reordering
    /// campaigns changes distances, counts and placement in their files.
    /// </summary>
    internal static readonly Campaign[] Campaigns =
    [
        new("savanna_1", 6, ["gazelle", "zebra"], ["boar"]),
        new("forest_1", 6, ["deer"], ["boar", "wolf"]),
        new("mountains_1", 7, ["goat", "deer"], ["bear"]),
        new("tundra_1", 8, ["caribou"], ["wolf", "bear"]),
    ];

    /// <summary>
    /// Indexed by the hunt's place in its campaign, so it needs at least as many entries as the
    /// largest Count, now 8.
    /// </summary>
    internal static readonly string[] HitPlan = ["Any", "Any", "Head", "Any", "Body", "Neck", "Head", "Head"];

    /// <summary>
    /// A species used in Campaigns must have an entry here, because the lookups throw on a missing
    /// key.
    /// </summary>
    private static readonly Dictionary<string, string> Kinds = new()
    {
        ["gazelle"] = "Gazelle", ["zebra"] = "Zebra", ["deer"] = "Deer", ["goat"] = "Goat",
        ["caribou"] = "Caribou", ["boar"] = "Boar", ["wolf"] = "Wolf", ["bear"] = "Bear",
    };

    public int Run(string[] args, ToolContext context)
    {
        for (var ci = 0; ci < Campaigns.Length; ci++)
        {
            var c = Campaigns[ci];
            for (var i = 0; i < c.Count; i++)
            {
                var f = i / (float)Math.Max(1, c.Count - 1); // 0 at the first hunt, 1 at the last
                // Integer division adds a target every third hunt, with a head start for later
                // campaigns: the first savanna hunt gives 1 + 0 / 3 = 1, the last tundra hunt 1 +
                // (7 + 3) / 3 = 4.
                var count = 1 + (i + ci) / 3;
                var hit = HitPlan[i];
                var dist = MathF.Round(26 + 8 * ci + 20 * f);
                var esc = MathF.Round(150 - 40 * f - 8 * ci);
                var spread = MathF.Round(22 + 10 * f);
                var limit = spread + 18;
                var extra = 1 + i / 2;
                // Take stops at the end of a short list: the sixth savanna hunt asks for two
                // species and still gets only the boar.
                var danger = c.Danger.Take((i >= 2 ? 1 : 0) + (i >= 5 ? 1 : 0)).ToArray();
                var header = string.Create(CultureInfo.InvariantCulture,
                    $"{c.Scene} mission {i + 1}: {count} {Kinds[c.Prey[0]]} ({hit}) at about {dist} m; escape {esc} m away.");
                Write(context, $"Hunts/{c.Scene}/hunt_{i + 1}.json", header,
                      Hunt(c.Prey, extra, count, hit, dist, spread, esc, limit, ci * 100 + i, danger));
            }
        }
        Write(context, "Hunts/Bonus/hunt_1.json", "Bonus hunt on the savanna: a big herd, five zebras, any shot.",
              Hunt(["zebra", "gazelle"], 6, 5, "Any", 40, 35, 140, 60, 999, []));
        return 0;
    }

    private static void Write(ToolContext context, string rel, string header, JsonObject hunt)
    {
        var path = context.Resource(rel);
        File.WriteAllText(path, "// " + header + "\n" + CompactJson.Write(hunt) + "\n");
        context.Wrote(path);
    }

    private static JsonArray P(double x, double y, double z) => new(R(x), R(y), R(z));

    /// <summary>
    /// Adding 0.0 turns a negative zero into plain zero, so -0.0002 is written as 0 and not as -0.
    /// </summary>
    private static double R(double v) => Math.Round(v, 3) + 0.0;

    private static JsonObject Point(string name, string type, JsonArray position) => new()
    {
        ["name"] = name,
        ["components"] = new JsonArray(new JsonObject { ["$type"] = type }),
        ["transform"] = new JsonObject { ["position"] = position },
    };

    /// <summary>One hunt: the first <paramref name="count"/> animals are the prey, the rest of the herd and the dangerous ones around them.</summary>
    internal static JsonObject Hunt(string[] prey, int extra, int count, string hit, float dist, float spread, float escape,
                                    float horLimit, int seed, string[] danger)
    {
        var rnd = new Random(seed);
        // An animal of the herd uses three draws at an even index and five at an odd one, so an
        // added or moved call shifts everything placed after it.
        double U(double a, double b) => a + rnd.NextDouble() * (b - a);
        // Escape points left and right, far beyond the group.
        var points = new JsonArray(Point("EscapeL", "ExitPoint", P(-escape * 0.7, 0, dist + escape * 0.7)),
                                   Point("EscapeR", "ExitPoint", P(escape * 0.7, 0, dist + escape * 0.7)));
        var animals = new List<JsonObject>();
        var total = count + extra;
        for (var i = 0; i < total; i++)
        {
            var kind = prey[0];
            // Past the targets, odd indexes take the other species in turn and even ones repeat
            // the first. In the bonus hunt, 5, 7 and 9 are gazelles while 6, 8 and 10 are further
            // zebras.
            if (i >= count && prey.Length > 1) kind = i % 2 == 1 ? prey[1 + (i - count) % (prey.Length - 1)] : prey[0];
            var ang = U(-spread, spread) * Math.PI / 180;
            var d = dist * U(0.85, 1.2);
            var (x, z) = (Math.Sin(ang) * d, Math.Cos(ang) * d);
            var set = new JsonObject { ["move"] = new JsonObject { ["target"] = "#Points/" + (x < 0 ? "EscapeL" : "EscapeR") } };
            if (i % 2 == 1)
            {
                var walk = $"Walk{i + 1}";
                points.Add(Point(walk, "SpawnPoint", P(x + U(-6, 6), 0, z + U(3, 8))));
                set["walk"] = new JsonObject { ["target"] = "#Points/" + walk };
            }
            animals.Add(new JsonObject
            {
                ["template"] = "@Animals/" + kind,
                ["name"] = $"{Kinds[kind]}{i + 1}",
                ["transform"] = new JsonObject { ["position"] = P(x, 0, z), ["rotation"] = new JsonArray(0, (int)Math.Round(U(0, 360)), 0) },
                ["set"] = new JsonObject { ["HuntTarget"] = set },
            });
        }
        for (var j = 0; j < danger.Length; j++)
        {
            var ang = U(-spread * 0.6, spread * 0.6) * Math.PI / 180;
            // The herd stands at 0.85 of dist or farther, so the dangerous animals are always
            // nearer to the stand.
            var d = dist * 0.8;
            animals.Add(new JsonObject
            {
                ["template"] = "@Animals/" + danger[j],
                ["name"] = $"{Kinds[danger[j]]}{total + j + 1}",
                ["transform"] = new JsonObject { ["position"] = P(Math.Sin(ang) * d, 0, Math.Cos(ang) * d), ["rotation"] = new JsonArray(0, 180, 0) },
            });
        }
        var children = new JsonArray(new JsonObject { ["name"] = "Points", ["children"] = points });
        foreach (var a in animals) children.Add(a);
        children.Add(new JsonObject
        {
            ["template"] = "@Turrets/stand",
            ["name"] = "Turret",
            ["transform"] = new JsonObject { ["position"] = new JsonArray(0, 2.6, 0) },
            ["set"] = new JsonObject { ["WeaponTurret"] = new JsonObject { ["horLimits"] = new JsonArray(-horLimit, horLimit), ["vertLimits"] = new JsonArray(-12, 18) } },
        });
        // The name has to stay the first property: StandsCommand matches it at the start of the
        // root and inserts the transform right after it.
        return new JsonObject
        {
            ["name"] = "Hunt",
            ["components"] = new JsonArray(new JsonObject
            {
                ["$type"] = "HuntSetup", ["gunId"] = "shotgun", ["hitType"] = hit, ["targetsType"] = Kinds[prey[0]], ["targetsCount"] = count,
            }),
            ["children"] = children,
        };
    }
}
