/*
 * Loads the shipped hunts, animals, guns and scenes through Resources in a headless host and
 * checks that they fit together. Campaigns drives several tests: scene names and counts become
 * paths of the form Hunts/scene/hunt_n, and AllHunts adds the bonus hunt. Some tests read the
 * loaded template directly, others instantiate it first. Tests that depend on terrain, navigation
 * or animation load a scene and step the host before looking at anything. A change in a campaign's
 * length has to be made both in Campaigns and in the inline counts of the reachability test.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Hunt;

/// <summary>The hunt content as it ships: every hunt the campaigns name, the animals, guns and scenes.</summary>
public sealed class HuntContentTests : IDisposable
{
    /// <summary>The campaigns' scenes and mission counts; hunts are numbered from 1 inside a campaign.</summary>
    public static readonly (string Scene, int Count)[] Campaigns =
        [("savanna_1", 6), ("forest_1", 6), ("mountains_1", 7), ("tundra_1", 8)];

    public static readonly string[] Kinds = ["gazelle", "zebra", "deer", "goat", "caribou", "boar", "wolf", "bear"];

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own host and
    /// Dispose closes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Static because MemberData reads it without a test instance. It yields 6 + 6 + 7 + 8 campaign
    /// paths and then the bonus hunt, 28 in total.
    /// </summary>
    public static IEnumerable<object[]> AllHunts()
    {
        foreach (var (scene, count) in Campaigns)
            for (var i = 1; i <= count; i++) yield return [string.Format("Hunts/{0}/hunt_{1}", scene, i)];
        yield return ["Hunts/Bonus/hunt_1"];
    }

    [Theory]
    [InlineData("Missions")]
    [InlineData("MissionsABTest")]
    public void Catalogue_EveryHuntItNames_LoadsAndIsPlayable(string catalogue)
    {
        var missions = EngineObject.Instantiate(Resources.Load<GameObject>("Missions/" + catalogue)!).GetComponent<MissionsProgression>()!;
        var named = new List<string>();
        for (var i = 0; i < missions.TotalMissionsCount(); i++)
        {
            var path = missions.GetMissionByIdx(i)!;
            named.Add(path);
            Hunt_Loads_WithEnoughTargetsPointsAndTurret(path);
            Assert.Contains(missions.GetCampaignByIdx(i)!.sceneName, Campaigns.Select(c => c.Scene));
        }
        Hunt_Loads_WithEnoughTargetsPointsAndTurret("Hunts/Bonus/hunt_1");
        // Equal counts mean that no path is listed twice within one catalogue.
        Assert.Equal(named.Count, named.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(AllHunts))]
    public void Hunt_Loads_WithEnoughTargetsPointsAndTurret(string path)
    {
        var template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        var setup = EngineObject.Instantiate(template).GetComponent<HuntSetup>()!;

        Assert.NotEmpty(setup.targets);
        // Animals of another kind don't count towards the goal: a hunt that asks for 3 and has 2
        // matching animals and 4 others fails here.
        var ofKind = setup.targets.Count(t => setup.IsTargetType(t.huntTargetType));
        Assert.True(ofKind >= setup.targetsCount, $"{path}: {ofKind} of {setup.targetsType} for {setup.targetsCount}");
        Assert.All(setup.targets, t =>
        {
            Assert.NotNull(t.aimPoint);
            Assert.NotNull(t.navMeshAgent);
            // A peaceful animal needs a point to flee to; an aggressive one may go without.
            if (!t.aggressive) Assert.NotNull(t.move.target);
        });
        var turret = setup.GetComponentInChildren<WeaponTurret>()!;
        Assert.NotNull(turret);
        Assert.True(turret.horLimits.X < 0 && turret.horLimits.Y > 0 && turret.vertLimits.X < 0 && turret.vertLimits.Y > 0);
        Assert.All(setup.targets.Where(t => setup.IsTargetType(t.huntTargetType)), t =>
        {
            // The targets stand inside the turret's horizontal limits, which turn with the stand.
            var d = turret.transform.InverseTransformDirection(t.transform.position - turret.transform.position);
            // The direction is already in the turret's local space, so yaw 0 is straight ahead and
            // +X is positive. A local offset of (10, 0, 10) gives 45 degrees.
            var yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            Assert.InRange(yaw, turret.horLimits.X, turret.horLimits.Y);
        });
    }

    [Fact]
    public void Hunts_OfACampaign_EachOpenOnItsOwnView()
    {
        foreach (var (scene, count) in Campaigns)
        {
            var views = new List<(Vector3 Pos, Vector3 Forward)>();
            for (var i = 1; i <= count; i++)
            {
                var turret = EngineObject.Instantiate(Resources.Load<GameObject>($"Hunts/{scene}/hunt_{i}")!).GetComponentInChildren<WeaponTurret>()!;
                var view = (turret.transform.position, turret.transform.forward);
                // Two views clash if they are less than 1 unit apart and also face within about 8
                // degrees of each other (cos 8° is roughly 0.99). Hunts may therefore share a spot
                // as long as they look different ways.
                Assert.DoesNotContain(views, v => Vector3.Distance(v.Pos, view.position) < 1f && Vector3.Dot(v.Forward, view.forward) > 0.99f);
                views.Add(view);
            }
        }
    }

    [Fact]
    public void Campaigns_GrowHarder_FartherTargetsAndMoreOfThem()
    {
        foreach (var (scene, count) in Campaigns)
        {
            // Mean distance from the stand to the animals that count for the mission. The stand's
            // height is set to 0 so that a raised turret doesn't add to the figure.
            float Distance(int i)
            {
                var s = EngineObject.Instantiate(Resources.Load<GameObject>($"Hunts/{scene}/hunt_{i}")!).GetComponent<HuntSetup>()!;
                var stand = s.GetComponentInChildren<WeaponTurret>()!.transform.position;
                return s.targets.Where(t => s.IsTargetType(t.huntTargetType)).Average(t => Vector3.Distance(t.transform.position, stand with { Y = 0f }));
            }
            int Count(int i) => Resources.Load<GameObject>($"Hunts/{scene}/hunt_{i}")!.GetComponent<HuntSetup>()!.targetsCount;
            // Compares the last hunt with the first; those between may vary. With a first mean of
            // 40, the last must exceed 50.
            Assert.True(Distance(count) > Distance(1) + 10f, scene);
            Assert.True(Count(count) > Count(1), scene);
        }
        var parts = AllHunts().Select(p => Resources.Load<GameObject>((string)p[0])!.GetComponent<HuntSetup>()!.hitType).Distinct().Count();
        Assert.Equal(4, parts);
    }

    [Theory]
    [InlineData("gazelle")]
    [InlineData("zebra")]
    [InlineData("deer")]
    [InlineData("goat")]
    [InlineData("caribou")]
    [InlineData("boar")]
    [InlineData("wolf")]
    [InlineData("bear")]
    public void Animal_HasQuadrupedRigAndBodyParts(string kind)
    {
        var a = Resources.Load<GameObject>("Animals/" + kind)!;
        foreach (var bone in new[] { "Body", "Body/Neck", "Body/Neck/Head", "Body/LegFL", "Body/LegFR", "Body/LegBL", "Body/LegBR" })
            Assert.NotNull(a.transform.Find(bone));
        Assert.Equal(HitInfo.HitType.Body, a.transform.Find("Body")!.GetComponent<HitInfo>()!.type);
        Assert.Equal(HitInfo.HitType.Neck, a.transform.Find("Body/Neck")!.GetComponent<HitInfo>()!.type);
        var head = a.transform.Find("Body/Neck/Head")!.GetComponent<HitInfo>()!;
        Assert.Equal(HitInfo.HitType.Head, head.type);
        // A head hit must hurt more than the base damage, hence a multiplier strictly above 1.
        Assert.True(head.damageMult > 1f);
        var t = a.GetComponent<HuntTarget>()!;
        Assert.Equal(t.aggressive, kind is "boar" or "wolf" or "bear");
        Assert.Same(a.transform.Find("Body/Key"), t.keyTransform);
    }

    [Theory]
    [InlineData("savanna_1", 6)]
    [InlineData("forest_1", 6)]
    [InlineData("mountains_1", 7)]
    [InlineData("tundra_1", 8)]
    public void Hunts_InTheirScene_EveryAnimalCanReachItsWalkAndEscapePoints(string scene, int count)
    {
        SceneManager.LoadSceneAsync(scene);
        _host.Step();
        var missions = new List<string>();
        for (var i = 1; i <= count; i++) missions.Add($"Hunts/{scene}/hunt_{i}");
        // The bonus hunt is not in Campaigns, so its reachability is tested here, on the savanna
        // ground.
        if (scene == "savanna_1") missions.Add("Hunts/Bonus/hunt_1");
        foreach (var mission in missions)
        {
            var setup = EngineObject.Instantiate(Resources.Load<GameObject>(mission)!).GetComponent<HuntSetup>()!;
            _host.Step();
            foreach (var t in setup.targets)
            {
                foreach (var point in new[] { t.walk.target, t.move.target })
                {
                    if (point is null) continue;
                    t.navMeshAgent!.SetDestination(point.position);
                    // Only a complete path passes, so a point the animal can merely get closer to
                    // counts as unreachable.
                    Assert.True(t.navMeshAgent.pathStatus == NavMeshPathStatus.PathComplete, $"{mission}: {t.name} can't reach {point.name}");
                }
            }
            // The hunt is removed and a frame run, so that its animals are gone before the next
            // mission is placed in the same scene.
            EngineObject.Destroy(setup.gameObject);
            _host.Step();
        }
    }

    [Fact]
    public void Animals_InAScene_PlayTheirStateClips()
    {
        SceneManager.LoadSceneAsync("savanna_1");
        _host.Step();
        MissionController.Instance!.SetupMission("Hunts/savanna_1/hunt_1");
        _host.Step(60);
        var grazing = MissionController.Instance!.huntSetup!.targets.First(t => t.State == HuntTargetStates.Idle);
        var neck = grazing.transform.Find("Body/Neck")!;
        Assert.True(grazing.animator!.isInitialized);
        Assert.InRange(neck.localEulerAngles.X, 40f, 80f); // head down, grazing

        // Setting one heard shot on the input drives the change from Idle to Aware without firing
        // a gun.
        grazing.input.hearShotsCount = 1;
        _host.Step(60);
        Assert.Equal(HuntTargetStates.Aware, grazing.State);
        // Angles are read here as 0 to 360, so a neck raised by 30 degrees shows as 330, inside
        // the 300 to 340 range.
        Assert.InRange(neck.localEulerAngles.X, 360f - 60f, 360f - 20f); // head up, looking round
    }

    [Fact]
    public void Guns_DistinctConfigs_FlyBysHalfSecondSlowMotion()
    {
        var cfgs = new List<string>();
        foreach (var id in new[] { "shotgun", "sniper_rifle", "sniper_rifle_2" })
        {
            var gun = Resources.Load<GameObject>("Guns/" + id)!.GetComponent<WeaponGun>()!;
            var c = gun.cfg;
            // Folding the six tuning values into one string lets Distinct compare whole configs:
            // two guns may share a damage value, but not all six values.
            cfgs.Add($"{c.zoomFov}/{c.zoomTime}/{c.zoomSpeedMult}/{c.damage}/{c.stabilityAng}/{c.stabilitySpeed}");
            Assert.NotNull(gun.shotSound);
            Assert.NotNull(gun.missFx); // a miss kicks up dust where it strikes
            Assert.NotNull(gun.muzzleTransform!.GetComponent<ParticleSystem>());
            var fly = gun.flyByPrefab!.GetComponent<FlyByToTarget>()!;
            Assert.NotNull(fly.endFlyFx);
            Assert.Equal(0.5f, fly.flyTime);
            Assert.True(fly.timeScale.Evaluate(0.5f) < 0.2f);
            // The progress curve must end at 1, to three decimals, so that the flight finishes at
            // its target and not short of it.
            Assert.Equal(1f, fly.flyProgress.Evaluate(1f), 3);
        }
        Assert.Equal(3, cfgs.Distinct().Count());
    }

    [Theory]
    [InlineData("savanna_1")]
    [InlineData("forest_1")]
    [InlineData("mountains_1")]
    [InlineData("tundra_1")]
    [InlineData("hunt_test")]
    public void Scene_Loads_WithControllerCameraAndFlatGroundAtTheStand(string scene)
    {
        SceneManager.LoadSceneAsync(scene);
        _host.Step();
        Assert.NotNull(MissionController.Instance);
        Assert.NotNull(Camera.main);
        var terrain = Terrain.activeTerrain!;
        Assert.NotNull(terrain);
        // Samples the stand at the origin and two points out in the field; the ground may differ
        // from height 0 by at most 0.3.
        foreach (var p in new[] { Vector3.Zero, new Vector3(30, 0, 60), new Vector3(-40, 0, 90) })
            Assert.InRange(terrain.SampleHeight(p), -0.3f, 0.3f);
    }
}
