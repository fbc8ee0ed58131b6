/*
 * Regenerates the shooting range's content in one run. RangeContent builds each JSON tree in
 * memory, and this command pairs the tree with a path and a header comment. The templates go out
 * through the shared JSON writer; the scene that places them follows, written directly and
 * replacing whatever the file held. Arguments are refused with exit code 2 before anything is
 * written.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarry.ContentTool.Range;

/// <summary>Writes the shooting range: prop, effect, character and weapon templates, and the range scene.</summary>
public sealed class RangeCommand : IContentCommand
{
    public string Name => "range";

    public string Summary => "write the shooting range: targets, enemies, barrels, crates, grenades, the player and the range scene";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public int Run(string[] args, ToolContext context)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine("quarry-content range: takes no arguments");
            return 2;
        }
        Write(context, "Range/explosion.json", RangeContent.Explosion(), "A fireball that swells and fades in under half a second.");
        Write(context, "Range/debris.json", RangeContent.Debris(), "A broken crate's last moment.");
        Write(context, "Range/spark.json", RangeContent.Spark(), "Where a bullet strikes a wall or the ground.");
        Write(context, "Range/bullet_hole.json", RangeContent.BulletHole(), "A hole left on a prop; it moves with the prop.");
        Write(context, "Range/tracer.json", RangeContent.Tracer(), "A bullet's streak from the muzzle to where it struck.");
        Write(context, "Range/grenade.json", RangeContent.Grenade(), "A thrown grenade: explodes on what it meets (radius 5 m, walls shelter).");
        Write(context, "Range/crate.json", RangeContent.Crate(), "A crate: takes bullet holes and pushes, breaks after 40 of destruction.");
        Write(context, "Range/barrel.json", RangeContent.Barrel(), "An explosive barrel: breaks after 25, burns 0.3 s, explodes (5.5 m) and sets off others.");
        Write(context, "Range/target.json", RangeContent.Target(), "A standing target of 60 health that falls as a ragdoll.");
        Write(context, "Range/enemy.json", RangeContent.Enemy(), "An enemy: patrols, takes cover when it sees the player and shoots back.");
        Write(context, "Range/player.json", RangeContent.Player(), "The player: pistol (single fire), rifle (automatic, spread), knife, dash, grenades.");
        Write(context, "Range/pickup_ammo.json", RangeContent.Pickup("Ammo", 2, "#556B2FFF"), "Two clips for the weapon in hand.");
        Write(context, "Range/pickup_grenades.json", RangeContent.Pickup("Grenades", 2, "#3F5A2EFF"), "Two grenades.");
        Write(context, "Range/pickup_health.json", RangeContent.Pickup("Health", 50, "#D9D9D9FF"), "First aid: 50 health.");
        var scene = Path.Combine(context.ContentRoot, "Scenes", "range.json");
        // The two // lines are not strict JSON, so whatever reads the scene has to accept
        // comments. WriteAllText replaces an existing file but does not create the Scenes folder;
        // if that is missing, the call throws.
        File.WriteAllText(scene, "// The shooting range (quarry --scene range).\n// Written by `quarry-content range`; edit the generator, not this file.\n"
                                 + RangeContent.Scene().ToJsonString(Indented) + "\n");
        context.Wrote(scene);
        return 0;
    }

    private static void Write(ToolContext context, string relativePath, JsonNode node, string comment) =>
        Library.Json.Write(context, relativePath, node, comment, "range");
}
