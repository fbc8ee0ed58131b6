/*
 * Builds a small hunt in code, so that tests need no content files for it. The constructor creates
 * the host, services, catalogue, camera and a hunt template with a turret. A test then adds
 * animals and points, adjusts SetupTemplate, GunCfg or the fly-by fields, and calls Start, which
 * registers the templates and runs the mission. After that, Hunt, Gun, Turret and Live reach the
 * running objects, which are not the templates the test configured. ScriptedRandom can be passed
 * to Start to fix the outcome of random choices.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Sdk.Haptics;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// A headless world with a main camera, a mission controller and code-built templates for a small hunt:
/// animals with body, neck and head parts, a turret at (0, 2, 0) looking along +Z, a gun and a fly-by.
/// </summary>
public sealed class HuntFixture : IDisposable
{
    public const string HuntId = "Hunts/test/hunt_1";

    /// <summary>
    /// Field initialisers run in textual order, so this stays above the templates: the host then
    /// exists before CreateTemplate is called.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly StandInHuntServices Services = new();
    public readonly GameObject HuntTemplate = GameObject.CreateTemplate("Hunt");
    public readonly HuntSetup SetupTemplate;
    public readonly GunCfg GunCfg = new();
    /// <summary>
    /// This field, FlyTimeScale and WithImpactFx are read when Start builds the gun template, so a
    /// test must set them before Start; later changes have no effect on that gun.
    /// </summary>
    public float FlyTime = 0.5f;
    public AnimationCurve FlyTimeScale = AnimationCurve.Constant(0f, 1f, 0.1f);
    public bool WithImpactFx = true;
    public Camera Camera;
    public readonly MissionsProgression Catalogue;
    public readonly List<HapticPattern> Haptics = new();
    public MissionController Controller = null!;

    public HuntFixture()
    {
        // Current is static, so the services are installed before the catalogue, the hunt or the
        // controller is created.
        HuntServices.Current = Services;
        Catalogue = new GameObject("Missions").AddComponent<MissionsProgression>();
        Catalogue.keyProbability = 0;
        Wallet.SetMaxAmountToSave(Wallet.Currency.KEY, 3);
        HapticPlayer.Played += Haptics.Add;
        SetupTemplate = HuntTemplate.AddComponent<HuntSetup>();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        AddTurret();
    }

    public void Dispose() => Host.Dispose();

    // ---- templates ------------------------------------------------------------------------------

    public static GameObject Child(GameObject parent, string name, Vector3 localPos = default)
    {
        var go = GameObject.CreateTemplate(name);
        // Passing false keeps the child's local values instead of its world pose, so localPos is
        // relative to the parent.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPos;
        return go;
    }

    /// <summary>A point of the hunt (walk or escape target).</summary>
    public Transform Point(string name, Vector3 position) => Child(HuntTemplate, name, position).transform;

    /// <summary>An animal with a 1.6 m body box at 1 m height, a neck box and a head sphere (aim point on the head).</summary>
    public HuntTarget Animal(string name, Vector3 position, int health = 100, string kind = "Deer", bool aggressive = false,
        Transform? walkTo = null, Transform? escapeTo = null)
    {
        // The offsets below add up along the chain Body, Neck, Head: height 1 + 0.5 + 0.35 = 1.85
        // and forward 0.9 + 0.25 = 1.15. An animal at (0, 0, 30) thus has its aim point at (0,
        // 1.85, 31.15), just below the turret's height of 2.
        var root = Child(HuntTemplate, name, position);
        var target = root.AddComponent<HuntTarget>();
        var agent = root.AddComponent<NavMeshAgent>();
        target.navMeshAgent = agent;
        target.health = health;
        target.huntTargetType = kind;
        target.aggressive = aggressive;
        target.walk = new MovementData { target = walkTo, reachDist = 1f };
        target.move = new MovementData { target = escapeTo, walkSpeed = 2f, runSpeed = 8f, hittenSpeed = 5f, reachDist = 3f };

        var body = Child(root, "Body", new Vector3(0f, 1f, 0f));
        body.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 1.6f);
        body.AddComponent<HitInfo>().type = HitInfo.HitType.Body;
        var neck = Child(body, "Neck", new Vector3(0f, 0.5f, 0.9f));
        neck.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.4f, 0.3f);
        neck.AddComponent<HitInfo>().type = HitInfo.HitType.Neck;
        var head = Child(neck, "Head", new Vector3(0f, 0.35f, 0.25f));
        head.AddComponent<SphereCollider>().radius = 0.2f;
        var headPart = head.AddComponent<HitInfo>();
        headPart.type = HitInfo.HitType.Head;
        // Doubles the damage of a head hit, so tests can tell it from a body hit of the same
        // strength.
        headPart.damageMult = 2f;
        target.aimPoint = head.transform;
        target.keyTransform = Child(body, "Key", new Vector3(0f, 0.6f, 0f)).transform;
        return target;
    }

    private void AddTurret()
    {
        var turret = Child(HuntTemplate, "Turret", new Vector3(0f, 2f, 0f));
        var t = turret.AddComponent<WeaponTurret>();
        // Vert hangs under Hor and Attach under Vert, so the gun's mount takes on both the
        // sideways and the up-and-down turn.
        var hor = Child(turret, "Hor");
        var vert = Child(hor, "Vert");
        var attach = Child(vert, "Attach");
        t.horRotTransform = hor.transform;
        t.vertRotTransform = vert.transform;
        t.weaponAttach = attach.transform;
        t.horLimits = new Vector2(-60f, 60f);
        t.vertLimits = new Vector2(-20f, 30f);
    }

    private GameObject GunTemplate()
    {
        var gun = GameObject.CreateTemplate("Gun");
        var g = gun.AddComponent<WeaponGun>();
        g.cfg = GunCfg;
        g.camAttach = Child(gun, "CamAttach").transform;
        var muzzle = Child(gun, "Muzzle", new Vector3(0f, 0f, 0.8f));
        muzzle.AddComponent<ParticleSystem>();
        g.muzzleTransform = muzzle.transform;
        g.shotSound = new AudioClip { name = "shot" };
        var fly = GameObject.CreateTemplate("FlyBy");
        var f = fly.AddComponent<FlyByToTarget>();
        f.flyTime = FlyTime;
        f.timeScale = FlyTimeScale;
        f.camPoint = Child(fly, "CamPoint").transform;
        f.visual = Child(fly, "Bullet").transform;
        f.endFlyFx = WithImpactFx ? GameObject.CreateTemplate("Impact") : null;
        g.flyByPrefab = fly;
        return gun;
    }

    // ---- running --------------------------------------------------------------------------------

    /// <summary>Registers the templates, creates the controller, sets the mission up and starts it.</summary>
    public Task<MissionController.MissionResult> Start(Random? random = null)
    {
        // Templates are registered before SetupMission, which is given just the id. The gun is
        // stored under the name PlayerSave reports at this moment, so a test that wants another
        // gun must select it before Start.
        Services.templates[HuntId] = HuntTemplate;
        Services.templates["Guns/" + PlayerSave.CurrentGun()] = GunTemplate();
        Controller = new GameObject("MissionController").AddComponent<MissionController>();
        // Set before SetupMission, so that choices made during setup already draw from the
        // scripted source.
        if (random is not null) Controller.random = random;
        Controller.SetupMission(HuntId);
        var task = Controller.StartMission();
        Host.Step();
        return task;
    }

    /// <summary>
    /// Throws when no hunt is loaded. A test for a refused hunt has to read Controller.huntSetup
    /// itself to see the null.
    /// </summary>
    public HuntSetup Hunt => Controller.huntSetup ?? throw new InvalidOperationException("No hunt");

    public WeaponGun Gun => Controller.CurrentGun ?? throw new InvalidOperationException("No gun");

    public WeaponTurret Turret => Gun.parentTurret!;

    /// <summary>
    /// Searches the running hunt, so it works only after Start. With duplicate names the first
    /// match is returned; an unknown name throws.
    /// </summary>
    public HuntTarget Live(string name) => Hunt.targets.First(t => t.name == name);

    /// <summary>Points the camera straight at a world point (as if the player had aimed there).</summary>
    public void AimCameraAt(Vector3 point)
    {
        var cam = Camera.transform;
        cam.rotation = Quat.LookRotation(point - cam.position);
    }
}

/// <summary>A random source that returns scripted values in order.</summary>
public sealed class ScriptedRandom(params int[] values) : Random
{
    private int _next;
    public readonly List<(int Min, int Max)> Calls = new();

    public override int Next(int minValue, int maxValue)
    {
        Calls.Add((minValue, maxValue));
        // Wraps round when the script runs out: with values 4 and 7, the third call gives 4 again.
        // The value is returned as scripted, without being fitted to the requested range, which
        // Calls records for the test to check. At least one value is needed, since an empty script
        // would divide by zero.
        return values[_next++ % values.Length];
    }
}
