/*
 * Builds the JSON trees of the shooting range: one method for each template, small helpers for the
 * parts they share, and Scene, which places the templates and adds walls, light and the on-screen
 * text. The trees are tied together by strings: @ names a template file, # names an object by its
 * path, and a bare # the object at the root. Nothing here checks these strings, so a renamed
 * object or file must be followed through by hand. Each call builds new nodes, which matters
 * because a JsonNode can have one parent and adding it to a second throws.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Quarry.ContentTool.Library.Json;

namespace Quarry.ContentTool.Range;

/// <summary>The shooting range: its props, effects, characters, weapons and the scene that lays them out.</summary>
internal static class RangeContent
{
    /// <summary>
    /// Used both as the layer of walls and as the obstacle mask of the grenade and barrel
    /// explosions. The two must stay the same word for walls to give shelter from a blast.
    /// </summary>
    private const string Obstacle = "Obstacle";

    /// <summary>
    /// The height is derived as twice the radius, so a sphere of radius 0.5 gets a height of 1. A
    /// box takes its dimensions from size instead and can pass a radius of 0, as Debris does.
    /// </summary>
    private static JsonObject Fx(string name, string shape, string color, float radius, float lifetime, float growTo, Vector3? size = null) =>
        Obj(name, components: A(Shape(shape, color, size: size, radius: radius, height: radius * 2f), C("RangeFx", ("lifetime", lifetime), ("growTo", growTo))));

    internal static JsonObject Explosion() => Fx("Explosion", "Sphere", "#FF9A3CD0", 0.5f, 0.45f, 9f);

    /// <summary>
    /// At 1.1 m a side the box starts slightly larger than the 1 m crate it replaces, so it covers
    /// the place where the crate stood.
    /// </summary>
    internal static JsonObject Debris() => Fx("Debris", "Box", "#8A6A3CFF", 0f, 0.35f, 0.2f, new Vector3(1.1f, 1.1f, 1.1f));

    internal static JsonObject Spark() => Fx("Spark", "Sphere", "#FFE28AFF", 0.06f, 0.12f, 2f);

    internal static JsonObject BulletHole() => Obj("BulletHole", components: A(Shape("Box", "#1E1A16FF", size: new Vector3(0.09f, 0.09f, 0.03f))));

    /// <summary>
    /// The streak is long along z, 0.9 against 0.03 across, so z is its direction of travel.
    /// </summary>
    internal static JsonObject Tracer() => Obj("Tracer", components: A(
        C("TargetFlight", ("speed", 160f)),
        Shape("Box", "#FFF1A8FF", size: new Vector3(0.03f, 0.03f, 0.9f))));

    /// <summary>Flies on the throw's arc; the short line ahead of it sets it off on whatever it meets.</summary>
    internal static JsonObject Grenade() => Obj("Grenade", components: A(
            Shape("Sphere", "#3F5A2EFF", radius: 0.11f),
            C("GravityFlight", ("speed", 16f), ("gravity", 9.81f)),
            C("HitActivator", ("hitStart", "#"), ("hitEnd", "#Tip"), ("teleportToHit", true), ("teleportNormalOffset", 0.15f)),
            C("ExplosionAction", ("explosionDamage", 160f), ("explosionDestruction", 120f), ("explosionKick", 600f), ("explosionRadius", 5f),
                ("explosionObstacleMask", Obstacle)),
            C("InstantiateAction", ("instantiateList", A("@Range/explosion"))),
            C("DestroyAction")),
        children: A(Obj("Tip", new Vector3(0, 0, 0.5f))));

    /// <summary>
    /// The collider and the box are centred on the crate's origin, unlike the barrel, whose origin
    /// is at its base. A crate on the ground must therefore be placed at y 0.5, and one stacked on
    /// it at 1.5. The band is 1.02 wide around a 1 m box, so it stands out 1 cm on each side and
    /// does not share a surface with the wood.
    /// </summary>
    internal static JsonObject Crate() => Obj("Crate", components: A(
        C("BoxCollider", ("size", V(1, 1, 1))),
        C("Rigidbody", ("mass", 15f)),
        Shape("Box", "#A8793FFF", size: Vector3.One),
        C("PhysDestructibleDamageable", ("health", 40f), ("kickScale", 0.4f), ("bulletHoleFxPrefab", "@Range/bullet_hole"), ("holeFxDuration", 10f),
            ("deathFxPrefab", "@Range/debris"), ("deathAction", "Destroy"))),
        children: A(Obj("Band", components: A(Shape("Box", "#6E4E26FF", size: new Vector3(1.02f, 0.12f, 1.02f))))));

    /// <summary>A red barrel: a fuse burns for a moment once it is broken, then it explodes, breaking what is near.</summary>
    internal static JsonObject Barrel() => Obj("Barrel", components: A(
            C("BoxCollider", ("center", V(0, 0.55f, 0)), ("size", V(0.7f, 1.1f, 0.7f))),
            C("Rigidbody", ("mass", 30f)),
            C("PhysExplosiveDestructible", ("health", 25f), ("deathDelay", 0.3f), ("beforeDeathFx", "#Fuse"), ("kickScale", 0.3f),
                ("bulletHoleFxPrefab", "@Range/bullet_hole"), ("holeFxDuration", 10f), ("deathFxPrefab", "@Range/explosion"),
                ("explosionCenter", "#Center"), ("explosionDamage", 140f), ("explosionDestruction", 100f), ("explosionKick", 700f),
                ("explosionRadius", 5.5f), ("explosionObstacleMask", Obstacle), ("deathAction", "Destroy"))),
        children: A(
            Obj("Drum", new Vector3(0, 0.55f, 0), components: A(Shape("Cylinder", "#B8322AFF", radius: 0.35f, height: 1.1f))),
            Obj("Stripe", new Vector3(0, 0.75f, 0), components: A(Shape("Cylinder", "#F2C14EFF", radius: 0.36f, height: 0.1f))),
            Obj("Center", new Vector3(0, 0.6f, 0)),
            Obj("Fuse", new Vector3(0, 1.2f, 0), components: A(Shape("Sphere", "#FFB347FF", radius: 0.18f)), active: false)));

    /// <summary>
    /// A height of 1.8 around a centre at 0.9 puts the bottom of the capsule at y 0, so characters
    /// are placed with their origin on the ground.
    /// </summary>
    private static JsonObject Capsule() => C("CharacterController", ("center", V(0, 0.9f, 0)), ("radius", 0.35f), ("height", 1.8f));

    /// <summary>
    /// The child must keep the name Model, because the character components find it as #Model.
    /// </summary>
    private static JsonObject Model(string? skin = null) => Place("@Library/Characters/humanoid", "Model", Vector3.Zero, null,
        O(("Animator", O(("enabled", true)))));

    /// <summary>
    /// The plate is a flat cylinder turned 90 degrees about x, so its round face looks along z, the
    /// way the target faces. It sits at chest height, 0.2 in front of the body's axis.
    /// </summary>
    internal static JsonObject Target() => Obj("Target", components: A(
            Capsule(), C("HumanActionAnimation"), C("RangeHuman", ("startHealth", 60), ("model", "#Model"), ("ragdollKick", 160f))),
        children: A(Model(), Obj("Plate", new Vector3(0, 1.25f, 0.2f), components: A(Shape("Cylinder", "#E8E2D0FF", radius: 0.16f, height: 0.02f)), rotation: new Vector3(90, 0, 0))));

    /// <summary>
    /// Destruction and kick follow from damage: the pistol's 40 gives 32 and 80, the player's rifle
    /// with 20 gives 16 and 40. The muzzle lies 0.05 beyond the front of the box, so a 0.28 long
    /// pistol has it at z 0.19 and a 0.8 long rifle at 0.45. The # paths start with the gun's own
    /// name, so they are written from the character's root; the gun has to be a direct child there.
    /// </summary>
    private static JsonObject Firearm(string name, string displayName, Vector3 at, bool automatic, int clip, float period, float damage,
        float coneMin, float coneMax, float conePerShot, int startClips, float reload, string color, Vector3 size) =>
        Obj(name, at, components: A(
                C("RangeFirearm", ("displayName", displayName), ("automatic", automatic), ("clip", clip), ("period", period), ("damage", damage),
                    ("destruction", damage * 0.8f), ("kick", damage * 2f), ("coneMin", coneMin), ("coneMax", coneMax), ("conePerShot", conePerShot),
                    ("startClips", startClips), ("reloadTime", reload), ("muzzle", $"#{name}/Muzzle"), ("visual", "#" + name), ("obstacleHitFxPrefab", "@Range/spark")),
                C("FirearmWeaponVisual", ("muzzleFx", O(("fxTransform", $"#{name}/Muzzle"))), ("bulletFx", O(("fxPrefab", "@Range/tracer"), ("fxTransform", $"#{name}/Muzzle"))),
                    ("directBulletToTarget", true)),
                Shape("Box", color, size: size)),
            children: A(Obj("Muzzle", new Vector3(0, 0, size.Z / 2 + 0.05f))));

    /// <summary>
    /// The names in firearms and knife must match the children built below. The bare # for dash
    /// points at the root, where DashAbility sits. The camera rig is not set here because it lives
    /// in the scene, which fills it in when it places the player. The pistol passes 0 for its three
    /// cone values, while the rifle runs from 0.5 to 6 in steps of 0.7.
    /// </summary>
    internal static JsonObject Player() => Obj("Player", components: A(
            Capsule(), C("HumanActionAnimation"),
            C("RangePlayer", ("startHealth", 150), ("model", "#Model"), ("firearms", A("#Pistol", "#Rifle")), ("knife", "#Knife"), ("dash", "#"),
                ("grenadePrefab", "@Range/grenade"), ("grenades", 3)),
            C("DashAbility", ("cooldownTime", 2f), ("dashSpeed", 16f), ("dashTime", 0.2f))),
        children: A(
            Model(),
            Firearm("Pistol", "Pistol", new Vector3(0.32f, 1.25f, 0.45f), false, 8, 0.2f, 40f, 0f, 0f, 0f, 4, 0.9f, "#2B2B2EFF", new Vector3(0.06f, 0.12f, 0.28f)),
            Firearm("Rifle", "Rifle", new Vector3(0.3f, 1.25f, 0.5f), true, 30, 0.1f, 20f, 0.5f, 6f, 0.7f, 3, 1.4f, "#3A3F33FF", new Vector3(0.07f, 0.1f, 0.8f)),
            Obj("Knife", new Vector3(0.32f, 1.05f, 0.45f), components: A(C("RangeKnife", ("damage", 70f)), Shape("Box", "#C9CED6FF", size: new Vector3(0.03f, 0.04f, 0.32f))))));

    /// <summary>
    /// The template shared by the enemies. It carries no patrol or cover points, since these depend
    /// on where an enemy stands; the Enemy overload that places one in the scene adds them. The
    /// rifle has the player's shape but its own numbers, with 3 damage a shot against the player's
    /// 20.
    /// </summary>
    internal static JsonObject Enemy() => Obj("Enemy", components: A(
            Capsule(), C("HumanActionAnimation"),
            C("RangeEnemy", ("startHealth", 80), ("model", "#Model"), ("firearm", "#Rifle"), ("runSpeed", 3.2f), ("burstTime", 0.4f), ("burstPause", 1.8f), ("aimError", 1.0f))),
        children: A(
            Model(),
            Obj("Helmet", new Vector3(0, 1.72f, 0), components: A(Shape("Sphere", "#7A1F1FFF", radius: 0.16f))),
            Firearm("Rifle", "Rifle", new Vector3(0.3f, 1.25f, 0.5f), true, 20, 0.2f, 3f, 1f, 4f, 0.5f, 99, 2f, "#5A2A2AFF", new Vector3(0.07f, 0.1f, 0.8f))));

    /// <summary>
    /// The kind is written into the component and also ends the object's name, giving PickupAmmo
    /// for Ammo. What the amount counts depends on the kind: clips, grenades or points of health.
    /// The collider is raised by half its height, so its underside is at the origin.
    /// </summary>
    internal static JsonObject Pickup(string kind, int amount, string color) => Obj("Pickup" + kind, components: A(
        C("RangePickup", ("kind", kind), ("amount", amount)), C("BoxCollider", ("center", V(0, 0.2f, 0)), ("size", V(0.6f, 0.4f, 0.4f))),
        Shape("Box", color, size: new Vector3(0.6f, 0.4f, 0.4f))));

    /// <summary>
    /// Takes the point where the wall meets the ground and lifts the box by half its height, so a
    /// wall 3 high placed at y 0 has its centre at 1.5. The layer is what makes it count as cover
    /// from explosions.
    /// </summary>
    private static JsonObject Wall(string name, Vector3 at, Vector3 size, string color = "#8C8377FF")
    {
        var w = Obj(name, at + new Vector3(0, size.Y / 2, 0), components: A(C("BoxCollider", ("size", V(size))), Shape("Box", color, size: size)));
        w["layer"] = Obstacle;
        return w;
    }

    /// <summary>
    /// Both anchors get the same point, so the element hangs from one spot of its parent and w and
    /// h are its size, not a margin.
    /// </summary>
    private static JsonObject Rect(float ax, float ay, float px, float py, float x, float y, float w, float h) => C("RectTransform",
        ("anchorMin", A(ax, ay)), ("anchorMax", A(ax, ay)), ("pivot", A(px, py)), ("anchoredPosition", A(x, y)), ("sizeDelta", A(w, h)));

    /// <summary>
    /// The anchor serves as the pivot too, so x and y are measured from the matching corner or
    /// edge. At the right side (ax 1) x must be negative to move inward: -50 leaves the label's
    /// right edge 50 from the screen's. Raycasts are off so the text does not catch the pointer
    /// used for aiming.
    /// </summary>
    private static JsonObject Label(string name, float ax, float ay, float x, float y, float w, float h, float size, string color, string align, string text = "") =>
        Obj(name, components: A(Rect(ax, ay, ax, ay, x, y, w, h),
            C("Text", ("text", text), ("fontSize", size), ("color", color), ("alignment", align), ("raycastTarget", false))));

    private static JsonObject Panel(string name, float ax, float ay, float x, float y, float w, float h) =>
        Obj(name, components: A(Rect(ax, ay, ax, ay, x, y, w, h), C("Image", ("color", "#10151CB0"), ("raycastTarget", false))));

    /// <summary>
    /// Lays the range out along z: the bench and player near -15, targets from 4, cover and enemies
    /// from 19 to 27. The ground box is 1 thick with its centre at -0.5, so its top is y 0, the
    /// level the other positions count from.
    /// </summary>
    internal static JsonObject Scene()
    {
        var objects = A(
            O(("name", "RenderSettings"), ("components", A(C("RenderSettings",
                ("skyTopColor", "#6A93CCFF"), ("skyHorizonColor", "#DCE3E8FF"), ("fogColor", "#DCE3E8FF"), ("fogDensity", 0.006f),
                ("ambientSkyColor", "#8A99B0FF"), ("ambientGroundColor", "#4A4638FF"))))),
            Obj("Sun", rotation: new Vector3(50, -30, 0), components: A(C("Light", ("color", "#FFF2D9FF"), ("intensity", 0.95f)))),
            Obj("Ground", new Vector3(0, -0.5f, 5), components: A(C("BoxCollider", ("size", V(70, 1, 80))), Shape("Box", "#8C8A6AFF", size: new Vector3(70, 1, 80)))),
            Obj("Lane", new Vector3(0, 0.005f, -8), components: A(Shape("Box", "#A6A382FF", size: new Vector3(10, 0.01f, 22)))));
        // the range's edge
        objects.Add(Wall("WallNorth", new Vector3(0, 0, 38), new Vector3(60, 3, 1)));
        // The side walls are 66 long around z 5, so they run from -28 to 38 and meet the south and
        // north walls at the corners.
        objects.Add(Wall("WallWest", new Vector3(-30, 0, 5), new Vector3(1, 3, 66)));
        objects.Add(Wall("WallEast", new Vector3(30, 0, 5), new Vector3(1, 3, 66)));
        objects.Add(Wall("WallSouth", new Vector3(0, 0, -28), new Vector3(60, 3, 1)));
        // the first line: targets, and a barrel pair beside two of them
        for (var i = 0; i < 4; i++) objects.Add(Place("@Range/target", "Target" + i, new Vector3(-6 + i * 4, 0, 4), new Vector3(0, 180, 0)));
        // The spacing allows a chain: BarrelB is about 2.1 m from BarrelA and Target4 about 2.1 m
        // from BarrelB, both well inside the barrel's 5.5 m blast. Target3 at (6, 4) is about 7.8
        // m from BarrelA and out of reach.
        objects.Add(Place("@Range/barrel", "BarrelA", new Vector3(12f, 0, 9f)));
        objects.Add(Place("@Range/barrel", "BarrelB", new Vector3(13.5f, 0, 10.5f)));
        objects.Add(Place("@Range/target", "Target4", new Vector3(14.5f, 0, 12.3f), new Vector3(0, 210, 0)));
        // crates to shoot up
        objects.Add(Place("@Range/crate", "Crate0", new Vector3(-9, 0.5f, -2)));
        objects.Add(Place("@Range/crate", "Crate1", new Vector3(-9, 1.5f, -2)));
        objects.Add(Place("@Range/crate", "Crate2", new Vector3(-10.1f, 0.5f, -2.3f)));
        objects.Add(Place("@Range/crate", "Crate3", new Vector3(9, 0.5f, -1)));
        // the far line: enemies behind cover
        objects.Add(Wall("CoverA", new Vector3(-8, 0, 19), new Vector3(3, 1.0f, 0.6f), "#7D766BFF"));
        objects.Add(Wall("CoverB", new Vector3(0, 0, 21), new Vector3(3, 1.0f, 0.6f), "#7D766BFF"));
        objects.Add(Wall("CoverC", new Vector3(8, 0, 19), new Vector3(3, 1.0f, 0.6f), "#7D766BFF"));
        // The first list is the patrol, the second the cover, both as offsets from the enemy's
        // position. They fit the layout when added along the world's axes, not the turned enemy's:
        // 24 - 3.8 = 20.2, just behind CoverA, whose back face is at 19.3. Moving an enemy or its
        // wall means working the offset out again.
        objects.Add(Enemy("EnemyA", new Vector3(-8, 0, 24), [new(-4, 0, 0), new(3, 0, 0)], [new(0, 0, -3.8f)]));
        objects.Add(Enemy("EnemyB", new Vector3(0, 0, 27), [new(4, 0, 0), new(-4, 0, 0)], [new(0, 0, -5)]));
        objects.Add(Enemy("EnemyC", new Vector3(8, 0, 24), [new(3, 0, 2), new(-3, 0, 0)], [new(0, 0, -3.8f)]));
        // Stands 2.5 m from EnemyB's cover point at (0, 22) with no wall between them, so shooting
        // it can reach an enemy hiding there.
        objects.Add(Place("@Range/barrel", "BarrelC", new Vector3(-2.5f, 0, 22)));
        // the player's bench
        objects.Add(Wall("Bench", new Vector3(-4.5f, 0, -15), new Vector3(0.8f, 0.9f, 4f), "#6B5A3AFF"));
        // The bench is 0.9 high and spans z -17 to -13, so the three pickups rest on its top at y
        // 0.9.
        objects.Add(Place("@Range/pickup_ammo", "Ammo", new Vector3(-4.5f, 0.9f, -16.3f)));
        objects.Add(Place("@Range/pickup_grenades", "Grenades", new Vector3(-4.5f, 0.9f, -15f)));
        objects.Add(Place("@Range/pickup_health", "FirstAid", new Vector3(-4.5f, 0.9f, -13.7f)));
        // Overrides one field of the template's RangePlayer: #Rig names the scene object added
        // next, which must keep that name.
        objects.Add(Place("@Range/player", "Player", new Vector3(-3.4f, 0, -15), null, O(("RangePlayer", O(("rig", "#Rig"))))));
        objects.Add(Place("@Library/Camera/radial_rig", "Rig", new Vector3(-3.4f, 0, -15)));
        objects.Add(Obj("Canvas", components: A(C("Canvas"), C("CanvasScaler", ("referenceResolution", A(1920, 1080)), ("matchWidthOrHeight", 1))),
            children: A(
                Panel("WeaponPanel", 0, 0, 30, 30, 460, 120),
                Label("Weapon", 0, 0, 50, 40, 430, 100, 34, "#FFFFFFFF", "MiddleLeft"),
                Panel("VitalsPanel", 1, 0, -30, 30, 460, 120),
                Label("Health", 1, 0, -50, 85, 430, 50, 34, "#9BE37BFF", "MiddleRight"),
                Label("Ability", 1, 0, -50, 40, 430, 46, 30, "#FFCC59FF", "MiddleRight"),
                Label("Goal", 0.5f, 1, 0, -30, 800, 56, 40, "#FFFFFFFF", "MiddleCenter"),
                Label("Hint", 0.5f, 1, 0, -90, 1400, 40, 24, "#DDE3EAFF", "MiddleCenter",
                    "WASD move · Space jump · Shift dash · E pick up · mouse aim · left button fire · R reload · G grenade · 1 2 3 weapons"),
                Label("Crosshair", 0.5f, 0.5f, 0, 0, 60, 60, 44, "#FFFFFFDD", "MiddleCenter", "+"))));
        // These paths repeat the canvas and label names above; a label renamed there has to be
        // renamed here.
        objects.Add(Obj("Director", components: A(C("RangeDirector", ("player", "#Player"), ("weaponText", "#Canvas/Weapon"), ("healthText", "#Canvas/Health"),
            ("abilityText", "#Canvas/Ability"), ("goalText", "#Canvas/Goal"), ("hintText", "#Canvas/Hint")))));
        return O(("name", "range"), ("objects", objects));
    }

    /// <summary>
    /// Places the enemy template facing the player's end, turned 180 degrees, and writes its own
    /// offsets over RangeEnemy's fields.
    /// </summary>
    private static JsonObject Enemy(string name, Vector3 at, Vector3[] patrol, Vector3[] cover) =>
        Place("@Range/enemy", name, at, new Vector3(0, 180, 0), O(("RangeEnemy", O(("patrolOffsets", A(patrol.Select(p => (JsonNode)V(p)).ToArray())),
            ("coverOffsets", A(cover.Select(p => (JsonNode)V(p)).ToArray()))))));
}
