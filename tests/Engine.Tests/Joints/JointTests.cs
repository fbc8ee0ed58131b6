/*
 * Simulates jointed rigid bodies in a headless host and checks where they settle. Link builds a
 * one-metre rod that pivots at its left end, and each test joins rods or bare bodies to the world
 * or to a kinematic body, steps the simulation for some seconds and then reads angles and anchor
 * distances. Joints must be fully configured before the stepping starts. Tolerances are there
 * because the solver only approaches its limits.
 */
using System.Numerics;
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Joints;

/// <summary>Jointed chains under gravity: anchors stay together, limits hold, and the chain comes to rest.</summary>
public sealed class JointTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 1f / 60f });

    public void Dispose() => _host.Dispose();

    private static Rigidbody Link(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parent first, then set the world position, so the link lands at the given point whatever
        // its parent's place.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 0.2f, 0.2f);
        // The box reaches from x=0 to x=1, which puts the object's origin at the rod's left end.
        // The centre of mass is moved to the middle to match.
        box.center = new Vector3(0.5f, 0, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.centerOfMass = new Vector3(0.5f, 0, 0);
        // Damping takes the swing out of the rod, which the tests need in order to read a resting
        // pose.
        rb.drag = 0.8f;
        rb.angularDrag = 0.8f;
        return rb;
    }

    [Fact]
    public void HingeChain_HangsWithinItsLimits_AnchorsTogether_AndComesToRest()
    {
        // Three links held out level, each hinged at its left end; the first to a point of the world.
        // Nested like a ragdoll's bones, so each body moving must not drag the next.
        var links = new List<Rigidbody>();
        Transform? parent = null;
        for (var i = 0; i < 3; i++)
        {
            // Links are one metre long and placed one metre apart, so each left end starts on the
            // previous right end.
            var rb = Link("Link" + i, new Vector3(i, 5, 0), parent);
            var hinge = rb.gameObject.AddComponent<HingeJoint>();
            hinge.axis = Vector3.UnitZ;
            // Without a connected body the hinge holds to a fixed point in the world.
            hinge.connectedBody = i == 0 ? null : links[i - 1];
            hinge.useLimits = true;
            hinge.limits = new JointLimits { min = -40, max = 40 };
            links.Add(rb);
            parent = rb.transform;
        }

        _host.StepSeconds(8f);

        foreach (var rb in links)
        {
            var hinge = rb.GetComponent<HingeJoint>()!;
            Assert.True(Vector3.Distance(hinge.worldAnchor, hinge.worldConnectedAnchor) < 0.02f, rb.name + " came apart");
            // Two degrees of slack beyond the limits of 40.
            Assert.InRange(hinge.angle, -42f, 42f);
            Assert.True(rb.velocity.Length() < 0.05f, rb.name + " still moves at " + rb.velocity);
        }
        // The first hangs at its limit below the level; the far end has dropped.
        Assert.Equal(-40f, links[0].GetComponent<HingeJoint>()!.angle, 1.5f);
        // The chain starts at height 5. The first link at -40° lowers its end by only sin 40° =
        // 0.64, so a drop of 1.5 needs the later links to swing down too.
        Assert.True(links[2].transform.TransformPoint(new Vector3(1, 0, 0)).Y < 3.5f);
        // The hinges turn about z, so the chain must stay in its x-y plane.
        Assert.Equal(0f, links[2].transform.position.Z, 2);
    }

    [Fact]
    public void HingeWithoutLimits_HangsStraightDown()
    {
        var rb = Link("Pendulum", new Vector3(0, 5, 0));
        var hinge = rb.gameObject.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitZ;

        _host.StepSeconds(10f);

        // The pivot stays at (0, 5, 0) and the rod is one metre long, so hanging straight puts the
        // tip at (0, 4).
        var tip = rb.transform.TransformPoint(new Vector3(1, 0, 0));
        Assert.Equal(0f, tip.X, 1);
        Assert.Equal(4f, tip.Y, 1);
    }

    [Theory]
    [InlineData(0f, 300f, 0f, 30f)]   // a spin about the twist axis stops at the high twist limit
    [InlineData(0f, -300f, 0f, -10f)] // and the other way at the low one
    public void CharacterJoint_TwistStaysWithinItsLimits(float x, float twistSpeed, float z, float expected)
    {
        var anchorBody = new GameObject("Torso").AddComponent<Rigidbody>();
        anchorBody.isKinematic = true;
        anchorBody.transform.position = new Vector3(0, 5, 0);
        var limb = new GameObject("Arm");
        limb.transform.position = new Vector3(0, 5, 0);
        var rb = limb.AddComponent<Rigidbody>();
        // With neither gravity nor damping, only the limit can stop the spin.
        rb.useGravity = false;
        rb.angularDrag = 0f;
        var joint = limb.AddComponent<CharacterJoint>();
        joint.connectedBody = anchorBody;
        joint.axis = Vector3.UnitY;
        joint.swingAxis = Vector3.UnitX;
        joint.lowTwistLimit = new SoftJointLimit { limit = -10 };
        joint.highTwistLimit = new SoftJointLimit { limit = 30 };
        _host.Step();

        // Angular velocity is in radians per second. At 300° per second the limb would turn far
        // past either limit within the second simulated.
        rb.angularVelocity = new Vector3(x, twistSpeed * Mathf.Deg2Rad, z);
        _host.StepSeconds(1f);

        Joint.SwingTwist(joint.deviation, Vector3.UnitY, out var swing, out var twist);
        Assert.Equal(expected, twist, 1.5f);
        // W is the cosine of half the swing angle, so 0.999 allows about 5° of swing. The spin
        // must not leak out of the twist axis.
        Assert.True(MathF.Abs(swing.W) > 0.999f);
    }

    [Fact]
    public void CharacterJoint_SwingStaysInsideItsCone()
    {
        var anchorBody = new GameObject("Hip").AddComponent<Rigidbody>();
        anchorBody.isKinematic = true;
        anchorBody.transform.position = new Vector3(0, 5, 0);
        var rb = Link("Leg", new Vector3(0, 5, 0));
        var joint = rb.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = anchorBody;
        joint.axis = Vector3.UnitX; // the leg starts out level; gravity swings it down about z
        joint.swingAxis = Vector3.UnitY;
        // The two swing limits differ on purpose: the fall about z is held by the second one, so
        // the leg must rest at 35° and not at 20°.
        joint.swing1Limit = new SoftJointLimit { limit = 20 };
        joint.swing2Limit = new SoftJointLimit { limit = 35 };

        _host.StepSeconds(6f);

        Joint.SwingTwist(joint.deviation, Vector3.UnitX, out var swing, out _);
        // Abs is needed because q and -q are the same rotation. Clamp keeps a W rounded just above
        // 1 from making Acos return NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(swing.W), 0f, 1f)) * Mathf.Rad2Deg;
        Assert.Equal(35f, angle, 2f);
        Assert.True(Vector3.Distance(joint.worldAnchor, joint.worldConnectedAnchor) < 0.02f);
    }
}
