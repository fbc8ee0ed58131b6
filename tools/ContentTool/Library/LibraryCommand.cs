using System.Text.Json.Nodes;
using Quarry.Engine.Models;

namespace Quarry.ContentTool.Library;

/// <summary>
/// Writes the studio library's showcase content: the humanoid model (skeleton, two skins, clips), its character,
/// ragdoll and skin templates, flights and props, the timelines, one template per case and the library_demo scene.
/// </summary>
public sealed class LibraryCommand : IContentCommand
{
    public string Name => "library";

    public string Summary => "write the library showcase: humanoid model, ragdoll, skins, flights, timelines, library_demo scene";

    public int Run(string[] args, ToolContext context)
    {
        // Arguments are refused before anything is written, so a mistyped call leaves the content
        // untouched and returns 2.
        if (args.Length > 0)
        {
            Console.Error.WriteLine("quarry-content library: takes no arguments");
            return 2;
        }
        var glb = context.Resource("Models/Library/humanoid.glb");
        GltfWriter.Save(Humanoid.Model(), glb);
        context.Wrote(glb);

        Json.Write(context, "Library/Animators/humanoid.json", LibraryTemplates.Animator(), "The humanoid's animator: walking in place (default) and idling.");
        Json.Write(context, "Library/Characters/humanoid.json", LibraryTemplates.Character(),
            "The library's humanoid: 17 bones, a skinned body, a lantern in the right hand, ready to become a ragdoll or change skins.");
        // The count in the header is taken from the part list itself, so it stays right when a
        // body is added or dropped.
        Json.Write(context, "Library/Characters/humanoid_ragdoll.json", LibraryTemplates.Ragdoll(),
            $"The humanoid's ragdoll: {LibraryTemplates.BodyCount} bodies on the same bone names, held by hinge and character joints.");
        Json.Write(context, "Library/Skins/plain.json", LibraryTemplates.Skin("SkinPlain", "body"), "Shirt and trousers, on a skeleton of the humanoid's bone names.");
        Json.Write(context, "Library/Skins/armour.json", LibraryTemplates.Skin("SkinArmour", "armour"), "Plate armour, on a skeleton of the humanoid's bone names.");

        // Looks the case up by id, so reordering the cases moves the flights' goal with them. At
        // index 3 the result is (72, 0, 0). FindIndex gives -1 for an id that is not there, which
        // would silently place it at x = -24, so the id must stay in the list.
        var flightsAt = LibraryDemoContent.CasePosition(Array.FindIndex(LibraryDemoContent.Cases, c => c.Id == "flights"));
        Json.Write(context, "Library/Flights/linear.json", LibraryDemoContent.LinearFlight(), "Flies straight ahead and removes itself after 2.5 s.");
        Json.Write(context, "Library/Flights/gravity.json", LibraryDemoContent.GravityFlight(), "Thrown ahead and falling; removes itself after 2.2 s.");
        // The homing target is written in scene coordinates: (72, 0, 0) + (4, 1.2, 0) = (76, 1.2,
        // 0). The offset repeats the local position of "Goal" in FlightsCase, so the two must be
        // changed together.
        Json.Write(context, "Library/Flights/homing.json", LibraryDemoContent.HomingFlight(flightsAt + new System.Numerics.Vector3(4, 1.2f, 0)),
            "Flies to the flights case's goal, drops its trail and bursts there.");
        Json.Write(context, "Library/Flights/burst.json", LibraryDemoContent.Burst(), "A short flash that removes itself.");
        Json.Write(context, "Library/Props/crate_a.json", LibraryDemoContent.Prop("CrateA", new(-1.2f, 0.25f, 0), "#B5884FFF"), "A crate the timeline's instantiation markers place.");
        Json.Write(context, "Library/Props/crate_b.json", LibraryDemoContent.Prop("CrateB", new(1.2f, 0.25f, 0), "#8A6A3CFF"), "A crate the timeline's instantiation markers place.");
        Json.Write(context, "Library/Props/crate_c.json", LibraryDemoContent.Prop("CrateC", new(0, 0.25f, 0.9f), "#6B5A3AFF"), "A crate the timeline's instantiation markers place.");

        Json.Write(context, "Library/Camera/radial_rig.json", LibraryDemoContent.RadialRig(),
            "An orbit camera rig: yaw on the root, pitch on Pivot, the camera on an arm that stops at obstacles (layer Obstacle).");
        Json.Write(context, "Library/Timelines/ragdoll_fall.json", LibraryDemoContent.RagdollFall(), "A ragdoll marker 1.4 s in, pushing the chest or the head.");
        Json.Write(context, "Library/Timelines/show.json", LibraryDemoContent.Show(),
            "Twelve seconds: walk, a beacon, a loop section 2–5 s until skipped, slow motion around the ragdoll marker at 7.2 s, crates placed and removed.");

        // The names after "case_" must equal the ids in LibraryDemoContent.Cases, because the
        // scene builds its template references from them.
        Json.Write(context, "Library/Demo/case_ragdoll.json", LibraryDemoContent.RagdollCase(), "Showcase case: the ragdoll.");
        Json.Write(context, "Library/Demo/case_skins.json", LibraryDemoContent.SkinsCase(), "Showcase case: skins on one skeleton.");
        Json.Write(context, "Library/Demo/case_camera.json", LibraryDemoContent.CameraCase(), "Showcase case: the radial camera among pillars.");
        Json.Write(context, "Library/Demo/case_flights.json", LibraryDemoContent.FlightsCase(flightsAt), "Showcase case: flights and activators.");
        Json.Write(context, "Library/Demo/case_timeline.json", LibraryDemoContent.TimelineCase(), "Showcase case: the timeline.");

        // The scene goes straight under the content root and not through context.Resource, so the
        // header that Json.Write would add is spelled out here. File.WriteAllText creates no
        // directories, so "Scenes" has to exist.
        var scene = Path.Combine(context.ContentRoot, "Scenes", "library_demo.json");
        File.WriteAllText(scene, "// The studio library's showcase (quarry --scene library_demo): Space cycles the cases, S skips the timeline's loop.\n"
                                 + "// Written by `quarry-content library`; edit the generator, not this file.\n"
                                 + LibraryDemoContent.Scene().ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        context.Wrote(scene);
        return 0;
    }
}
