/*
 * Describes the showcase as JSON trees: self-removing flights and props, one template per case,
 * two timelines, an orbit camera rig and the scene that ties them together. LibraryCommand calls
 * the internal builders and writes each result to its own file. The Cases table drives the layout:
 * its order gives each case its place along X, and its ids give the template paths and the
 * per-case settings in Scene. Objects, tracks and files find each other by strings such as "#Hero"
 * or "Ragdoll", so a rename has to be made on both sides. Each builder makes fresh nodes, since a
 * node cannot sit in two trees.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Quarry.ContentTool.Library.Json;

namespace Quarry.ContentTool.Library;

/// <summary>The showcase: flights, activator rigs, timelines, one template per case and the scene that cycles them.</summary>
internal static class LibraryDemoContent
{
    /// <summary>
    /// Distance between neighbouring cases along X; the five cases stand at 0, 24, 48, 72 and 96.
    /// </summary>
    internal const float Spacing = 24f;

    /// <summary>
    /// The order sets each case's position and its turn in the scene. An id is also part of a file
    /// name ("case_" + id) and selects a branch of the switch in Scene, so a new entry needs a
    /// template written by LibraryCommand, and a branch if the defaults do not suit it.
    /// </summary>
    internal static readonly (string Id, string Title, string Hint)[] Cases =
    [
        ("ragdoll", "Ragdoll", "A timeline marker turns the walker into a ragdoll of 15 jointed bodies and pushes its chest"),
        ("skins", "Skins", "SkinSetup puts another skin on the same skeleton every two seconds"),
        ("camera", "Radial camera", "The orbit rig turns; pillars in the way shorten its camera arm"),
        ("flights", "Flights and activators", "Timer activators launch linear, gravity and homing flights; an arrow's hit activator sticks it to the board"),
        ("timeline", "Timeline", "Loop section, time-scale track, instantiation and ragdoll markers, tracks bound by name"),
    ];

    internal static Vector3 CasePosition(int i) => new(i * Spacing, 0, 0);

    /// <summary>
    /// The placed copy is named "Hero" whatever the case, which is what the "#Hero" bindings of the
    /// ragdoll and timeline cases rely on. The optional set overrides component fields of the
    /// template for this copy.
    /// </summary>
    private static JsonObject Hero(Vector3 at, float yaw, JsonObject? set = null) => Place("@Library/Characters/humanoid", "Hero", at, new Vector3(0, yaw, 0), set);

    // ---- flights and their effects -----------------------------------------------------------------

    private static JsonArray SelfDestruct(float after) => A(C("TimerActivator", ("delay", 0f)), C("DestroyAction", ("destroyDelay", after)));

    /// <summary>
    /// SelfDestruct returns its two components in an array of their own; Merge moves them behind
    /// the flight and its shape, so they end up on the same object.
    /// </summary>
    internal static JsonObject LinearFlight() => Obj("LinearFlight", components: A(
        C("LinearFlight", ("speed", 7f)), Shape("Capsule", "#F2C14EFF", radius: 0.08f, height: 0.4f)).Merge(SelfDestruct(2.5f)));

    internal static JsonObject GravityFlight() => Obj("GravityFlight", components: A(
        C("GravityFlight", ("speed", 8f), ("gravity", 9.81f)), Shape("Sphere", "#E4572EFF", radius: 0.14f)).Merge(SelfDestruct(2.2f)));

    /// <summary>
    /// The target is a fixed point in scene coordinates, not an object reference, so the caller
    /// works it out from the case's position. The trail is listed for detaching and therefore
    /// carries its own three-second SelfDestruct, as it can no longer count on going away with the
    /// flight.
    /// </summary>
    internal static JsonObject HomingFlight(Vector3 target) => Obj("HomingFlight", components: A(
        C("TargetFlight", ("speed", 5f), ("target", V(target)), ("instantiateList", A("@Library/Flights/burst")), ("detachList", A("#Trail"))),
        Shape("Sphere", "#76B041FF", radius: 0.12f)),
        children: A(Obj("Trail", new Vector3(0, 0, -0.25f), components: A(Shape("Sphere", "#76B04199", radius: 0.07f)).Merge(SelfDestruct(3f)))));

    internal static JsonObject Burst() => Obj("Burst", components: A(Shape("Sphere", "#FFF3B0CC", radius: 0.35f)).Merge(SelfDestruct(0.5f)));

    /// <summary>
    /// The box is 0.5 high, so a local height of 0.25 stands it on the ground. The lid is centred
    /// at 0.3 and 0.08 thick, reaching from 0.26 to 0.34, just clear of the box's top at 0.25.
    /// </summary>
    internal static JsonObject Prop(string name, Vector3 local, string color) => Obj(name, local, components: A(Shape("Box", color, size: new Vector3(0.5f, 0.5f, 0.5f))),
        children: A(Obj("Lid", new Vector3(0, 0.3f, 0), components: A(Shape("Box", "#00000033", size: new Vector3(0.55f, 0.08f, 0.55f))))));

    // ---- cases ----------------------------------------------------------------------------------

    internal static JsonObject RagdollCase() => Obj("RagdollCase",
        components: A(C("PlayableDirector", ("playableAsset", "@Library/Timelines/ragdoll_fall"), ("extrapolationMode", "None"),
            ("bindings", A(O(("track", "Ragdoll"), ("target", "#Hero")))))),
        children: A(Hero(Vector3.Zero, 200)));

    /// <summary>
    /// The placed copy has its Animator switched off through the set override, so the skins change
    /// on a still figure.
    /// </summary>
    internal static JsonObject SkinsCase() => Obj("SkinsCase", children: A(
        Hero(Vector3.Zero, 180, O(("Animator", O(("enabled", false))))),
        Obj("Plinth", new Vector3(0, -0.45f, 0), components: A(Shape("Cylinder", "#6F6A60FF", radius: 0.7f, height: 1f)))));

    internal static JsonObject CameraCase()
    {
        var children = A(Hero(Vector3.Zero, 180));
        for (var i = 0; i < 6; i++)
        {
            // Six pillars stand 60 degrees apart on a circle of radius 3.2: i = 0 gives (0, 1.5,
            // 3.2) and i = 1 about (2.77, 1.5, 1.6). The rig's camera sits 5.5 behind its pivot,
            // outside that circle, so a turning arm meets the pillars.
            var a = i * MathF.PI / 3f;
            var p = new Vector3(MathF.Sin(a) * 3.2f, 1.5f, MathF.Cos(a) * 3.2f);
            var pillar = Obj("Pillar" + i, p, components: A(C("BoxCollider", ("size", V(0.6f, 3f, 0.6f))), Shape("Box", "#8C8377FF", size: new Vector3(0.6f, 3f, 0.6f))));
            pillar["layer"] = "Obstacle"; // what the camera arm is stopped by; ragdolls and props are not
            children.Add(pillar);
        }
        return Obj("CameraCase", children: children);
    }

    internal static JsonObject FlightsCase(Vector3 at)
    {
        var launch = new Vector3(-4, 1.2f, 0);
        // Both launchers fire the same list. The first use gives this array a parent, so the
        // second has to be a DeepClone; adding the same node twice throws.
        var volley = A("@Library/Flights/linear", "@Library/Flights/gravity", "@Library/Flights/homing");
        // Names in here double as addresses: "#Launcher", "#Arrow/Tip", "#Lamp/On" and the like
        // must match the objects built beside them. The arrow is turned 90 degrees, so its tip,
        // 0.55 ahead, starts at x = -2.45; the board's near face is at 3.5 - 0.075 = 3.425, on the
        // same height and depth, which leaves 5.875 to fly. "Flag" and "On" start inactive because
        // an action is to enable them.
        return Obj("FlightsCase", children: A(
            // The launcher fires once after half a second; its child activator fires the second volley 1.5 s later.
            Obj("Launcher", launch, new Vector3(-12, 90, 0),
                components: A(C("TimerActivator", ("delay", 0.5f)), C("InstantiateAction", ("instantiateList", volley))),
                children: A(
                    Obj("Body", components: A(Shape("Cylinder", "#3C3C46FF", radius: 0.18f, height: 0.5f))),
                    Obj("SecondVolley", components: A(
                        C("TimerActivator", ("parentActivator", "#Launcher"), ("delay", 1.5f)),
                        C("InstantiateAction", ("instantiateList", volley.DeepClone())))))),
            Obj("Goal", new Vector3(4, 1.2f, 0) , components: A(Shape("Sphere", "#76B04155", radius: 0.3f))),
            // An arrow that flies until its trace meets the board, sticks there and stops.
            Obj("Arrow", new Vector3(-3, 2.6f, 2), new Vector3(0, 90, 0),
                components: A(
                    C("LinearFlight", ("speed", 3f)),
                    C("HitActivator", ("hitStart", "#Arrow"), ("hitEnd", "#Arrow/Tip"), ("teleportToHit", true), ("teleportNormalOffset", 0.45f), ("attachToHit", true)),
                    C("PartsActivationAction", ("disableComponents", A("#Arrow")), ("enableObjects", A("#Arrow/Flag")))),
                children: A(
                    Obj("Shaft", new Vector3(0, 0, 0.1f), new Vector3(90, 0, 0), components: A(Shape("Cylinder", "#C9B27CFF", radius: 0.025f, height: 0.8f))),
                    Obj("Tip", new Vector3(0, 0, 0.55f), components: A(Shape("Cone", "#50505AFF", radius: 0.05f, height: 0.12f))),
                    Obj("Flag", new Vector3(0, 0.2f, -0.2f), components: A(Shape("Box", "#E4572EFF", size: new Vector3(0.02f, 0.18f, 0.25f))), active: false))),
            Obj("Board", new Vector3(3.5f, 2.6f, 2), components: A(C("BoxCollider", ("size", V(0.15f, 1.4f, 1.4f))), Shape("Box", "#B5884FFF", size: new Vector3(0.15f, 1.4f, 1.4f)))),
            // A crate that bursts after three seconds and a lamp that lights after one.
            Obj("Crate", new Vector3(0, 0.3f, 3), components: A(
                Shape("Box", "#8A6A3CFF", size: new Vector3(0.6f, 0.6f, 0.6f)),
                C("TimerActivator", ("delay", 3f)), C("DestroyAction"), C("InstantiateAction", ("instantiateList", A("@Library/Flights/burst"))))),
            Obj("Lamp", new Vector3(2.2f, 0, 3.2f), components: A(C("TimerActivator", ("delay", 1f)), C("PartsActivationAction", ("enableObjects", A("#Lamp/On")), ("disableObjects", A("#Lamp/Off")))),
                children: A(
                    Obj("Post", new Vector3(0, 0.8f, 0), components: A(Shape("Cylinder", "#3C3C46FF", radius: 0.05f, height: 1.6f))),
                    Obj("Off", new Vector3(0, 1.7f, 0), components: A(Shape("Sphere", "#4A4A4AFF", radius: 0.15f))),
                    Obj("On", new Vector3(0, 1.7f, 0), components: A(Shape("Sphere", "#FFE66DFF", radius: 0.2f)), active: false)))));
    }

    /// <summary>
    /// The director does not start by itself and has no asset here; the scene's case entry names
    /// the timeline. Each bind repeats a track name from Show, and "Loop" and "Time" carry no
    /// object because they act on no particular one. Unscaled time keeps the director's clock from
    /// being slowed by its own time-scale track.
    /// </summary>
    internal static JsonObject TimelineCase() => Obj("TimelineCase",
        components: A(
            C("PlayableDirector", ("playOnAwake", false), ("extrapolationMode", "None"), ("timeUpdateMode", "UnscaledGameTime")),
            C("PlayableDirectorBinder", ("binds", A(
                O(("track", "Walker"), ("trackObject", "#Hero")),
                O(("track", "Beacon"), ("trackObject", "#Beacon")),
                O(("track", "Props"), ("trackObject", "#Stage")),
                O(("track", "Ragdoll"), ("trackObject", "#Hero")),
                O(("track", "Loop")),
                O(("track", "Time")))))),
        children: A(
            Hero(Vector3.Zero, 200, O(("Animator", O(("enabled", false))))),
            Obj("Stage", new Vector3(0, 0, 1.5f), components: A(C("InstantiationReceiver", ("keepObjects", true), ("destroyKeepedObjects", true)))),
            Obj("Beacon", new Vector3(-1.8f, 0, 0.5f), active: false, children: A(
                Obj("Post", new Vector3(0, 1, 0), components: A(Shape("Cylinder", "#3C3C46FF", radius: 0.06f, height: 2f))),
                Obj("Light", new Vector3(0, 2.1f, 0), components: A(Shape("Sphere", "#FF5A5AFF", radius: 0.22f)))))));

    // ---- timelines ------------------------------------------------------------------------------

    private static JsonObject Clip(double start, double duration, JsonObject asset, double easeIn = 0, double easeOut = 0)
    {
        var c = O(("start", start), ("duration", duration), ("asset", asset));
        // Ease keys are written only for positive lengths, so a clip without easing stays short in
        // the file.
        if (easeIn > 0) c["easeInDuration"] = easeIn;
        if (easeOut > 0) c["easeOutDuration"] = easeOut;
        return c;
    }

    /// <summary>
    /// Used by both timelines with only the time differing, so the falls offer the same two hits,
    /// one on the chest and one on the head. A new node tree is built on each call.
    /// </summary>
    private static JsonObject RagdollMarker(double time) => C("RagdollMarker", ("time", time), ("randomHits", A(
        O(("bodyPart", "Chest"), ("hitVectorA", V(0, 10, -45)), ("hitVectorB", V(15, 10, -40))),
        O(("bodyPart", "Head"), ("hitVectorA", V(-6, 4, -18)), ("hitVectorB", V(6, 4, -18))))));

    /// <summary>
    /// The track name "Ragdoll" must match the binding in RagdollCase. The fixed six seconds agree
    /// with the repeatSeconds that Scene gives this case, so the fall at 1.4 s has time to settle
    /// before the repeat.
    /// </summary>
    internal static JsonObject RagdollFall() => O(
        ("name", "ragdoll_fall"),
        ("durationMode", "FixedLength"),
        ("fixedDuration", 6.0),
        ("tracks", A(C("RagdollTrack", ("name", "Ragdoll"), ("markers", A(RagdollMarker(1.4)))))));

    /// <summary>
    /// Times are in seconds on a fixed length of 12. The time-scale clips cover 0–7, 6.5–9.5 and
    /// 9–12; each overlap of 0.5 equals the eases on both sides, so one scale blends into the next.
    /// The ragdoll marker at 7.2 falls after the first blend, at the full 0.2 scale, while the walk
    /// has been easing out since 7.0. The beacon is active from 2.5 to 9.5, and the crates go at
    /// 10.5. Moving one of these times means checking the others.
    /// </summary>
    internal static JsonObject Show() => O(
        ("name", "show"),
        ("durationMode", "FixedLength"),
        ("fixedDuration", 12.0),
        ("tracks", A(
            C("AnimationTrack", ("name", "Walker"), ("clips", A(Clip(0, 7.5, C("AnimationPlayableAsset", ("clip", LibraryTemplates.Model + "#walk"), ("loop", true)), 0, 0.5)))),
            C("ActivationTrack", ("name", "Beacon"), ("postPlaybackState", "Inactive"), ("clips", A(Clip(2.5, 7, C("ActivationPlayableAsset"))))),
            C("LoopTrack", ("name", "Loop"), ("clips", A(Clip(2, 3, C("LoopClip"))))),
            C("TimescaleTrack", ("name", "Time"), ("clips", A(
                Clip(0, 7, C("TimescaleClip", ("_template", O(("timescale", 1f)))), 0, 0.5),
                Clip(6.5, 3, C("TimescaleClip", ("_template", O(("timescale", 0.2f)))), 0.5, 0.5),
                Clip(9, 3, C("TimescaleClip", ("_template", O(("timescale", 1f)))), 0.5)))),
            C("InstantiationTrack", ("name", "Props"), ("markers", A(
                C("InstantiationMarker", ("time", 0.5), ("instantiationPrefab", "@Library/Props/crate_a")),
                C("InstantiationMarker", ("time", 1.2), ("instantiationPrefab", "@Library/Props/crate_b")),
                C("InstantiationMarker", ("time", 3.5), ("instantiationPrefab", "@Library/Props/crate_c")),
                C("InstantiationMarker", ("time", 10.5), ("removeAll", true))))),
            C("RagdollTrack", ("name", "Ragdoll"), ("markers", A(RagdollMarker(7.2)))))));

    // ---- the scene ------------------------------------------------------------------------------

    internal static JsonObject Scene()
    {
        var cases = new JsonArray();
        for (var i = 0; i < Cases.Length; i++)
        {
            var (id, title, hint) = Cases[i];
            // Each entry starts with a yaw of 0 and a pitch of 12; the switch below then replaces
            // or adds what its case needs. "skins", for instance, keeps both angles, and "camera"
            // changes only the pitch. An id without a branch keeps the defaults.
            var c = O(("title", title), ("hint", hint), ("template", "@Library/Demo/case_" + id), ("position", V(CasePosition(i))), ("yaw", 0f), ("pitch", 12f));
            switch (id)
            {
                case "ragdoll": c["repeatSeconds"] = 6f; c["yaw"] = 20f; break;
                case "skins": c["skins"] = A("@Library/Skins/armour", "@Library/Skins/plain"); c["skinSeconds"] = 2f; break;
                case "camera": c["spin"] = 30f; c["pitch"] = 18f; break;
                case "flights": c["repeatSeconds"] = 6.5f; c["pitch"] = 10f; break;
                case "timeline": c["timeline"] = "@Library/Timelines/show"; c["skipLoopAfter"] = 7f; c["yaw"] = 15f; break;
            }
            cases.Add(c);
        }
        // Centred under the row of cases: the last stands at x = 96, so the centre is 48. The slab
        // is 1 thick and sits at -0.5, which puts its top at height 0, where the cases stand.
        var ground = Obj("Ground", new Vector3(CasePosition(Cases.Length - 1).X / 2, -0.5f, 0), components: A(
            C("BoxCollider", ("size", V(800, 1, 800))),
            Shape("Box", "#7A8C5AFF", size: new Vector3(800, 1, 800))));
        var rig = Place("@Library/Camera/radial_rig", "Rig", Vector3.Zero);
        // "Title" and "Status" are looked up by the Demo object as "#Canvas/Title" and
        // "#Canvas/Status". Band is anchored from 0 to 1 across with a width of 0, so it spans the
        // full width and is 150 high.
        var canvas = Obj("Canvas", components: A(C("Canvas"), C("CanvasScaler", ("referenceResolution", A(1920, 1080)), ("matchWidthOrHeight", 1))),
            children: A(
                Obj("Band", components: A(Rect(0, 0, 1, 0, 0, 0, 0, 150), C("Image", ("color", "#10151CCC")))),
                Label("Title", 40, 70, 1840, 64, 52, "#FFFFFFFF"),
                Label("Status", 40, 18, 1840, 46, 30, "#FFCC59FF")));
        // The objects are tied together by name: Demo refers to "#Rig" and the canvas labels, so
        // those names must stay as they are above. The cases array gets its parent here and cannot
        // be attached anywhere else afterwards.
        return O(("name", "library_demo"), ("objects", A(
            O(("name", "RenderSettings"), ("components", A(C("RenderSettings",
                ("skyTopColor", "#5A86C4FF"), ("skyHorizonColor", "#D5DEE6FF"), ("fogColor", "#D5DEE6FF"), ("fogDensity", 0.004f),
                ("ambientSkyColor", "#8A99B0FF"), ("ambientGroundColor", "#4A4638FF"))))),
            Obj("Sun", rotation: new Vector3(50, -30, 0), components: A(C("Light", ("color", "#FFF2D9FF"), ("intensity", 0.9f)))),
            ground, rig, canvas,
            Obj("Demo", components: A(C("LibraryDemo", ("rig", "#Rig"), ("title", "#Canvas/Title"), ("status", "#Canvas/Status"), ("cases", cases)))))));
    }

    /// <summary>An orbit rig: the root turns, the pivot tilts, and the camera's arm is shortened by obstacles.</summary>
    internal static JsonObject RadialRig() => Obj("RadialRig", components: A(C("RadialCamera",
            ("pitchTransform", "#Pivot"), ("cameraTransform", "#Pivot/Main Camera"),
            ("traces", A(O(("origin", "#Pivot"), ("target", "#Pivot/Main Camera")))),
            ("traceMask", "Obstacle"), ("minPitch", -10f), ("maxPitch", 60f))),
        children: A(Obj("Pivot", new Vector3(0, 1.1f, 0), children: A(Main()))));

    private static JsonObject Main()
    {
        // The name is part of the "#Pivot/Main Camera" path that RadialRig uses for both the
        // camera and the end of its trace. The offset of -5.5 is the arm's length with nothing in
        // the way.
        var cam = Obj("Main Camera", new Vector3(0, 0, -5.5f), components: A(C("Camera", ("fieldOfView", 50f), ("nearClipPlane", 0.05f), ("farClipPlane", 400f))));
        cam["tag"] = "MainCamera";
        return cam;
    }

    /// <summary>
    /// The pivot is fixed at the lower left corner, so x and y place that corner relative to the
    /// anchor. With equal minimum and maximum anchors w and h are the plain size; with stretched
    /// anchors they are added to the stretched span.
    /// </summary>
    private static JsonObject Rect(float minX, float minY, float maxX, float maxY, float x, float y, float w, float h) => C("RectTransform",
        ("anchorMin", A(minX, minY)), ("anchorMax", A(maxX, maxY)), ("pivot", A(0, 0)), ("anchoredPosition", A(x, y)), ("sizeDelta", A(w, h)));

    /// <summary>
    /// Anchored to the parent's lower left corner, with an empty text that the scene's Demo
    /// component is given a reference to.
    /// </summary>
    private static JsonObject Label(string name, float x, float y, float w, float h, float size, string color) => Obj(name, components: A(
        Rect(0, 0, 0, 0, x, y, w, h),
        C("Text", ("text", ""), ("fontSize", size), ("color", color), ("alignment", "MiddleLeft"), ("raycastTarget", false))));

    private static JsonArray Merge(this JsonArray a, JsonArray b)
    {
        // Moves the items of b to the end of a in their order and leaves b empty. The loop runs
        // over a snapshot because Remove changes b during the walk, and Remove must come before
        // Add because an item that still has a parent cannot be added to another array.
        foreach (var item in b.ToArray())
        {
            b.Remove(item);
            a.Add(item);
        }
        return a;
    }
}
