using System.Numerics;

namespace Quarry.Engine;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the system's transform.</summary>
    Local = 0,

    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World = 1,
}

public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 2,
    Cone = 4,
    Box = 5,
}

/// <summary>How <see cref="ParticleSystem.Stop"/> treats live particles.</summary>
public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoConstants = 3,
}

public enum ParticleSystemGradientMode
{
    Color = 0,
    Gradient = 1,
    TwoColors = 2,
}

public sealed partial class ParticleSystem
{
    /// <summary>A float that is a constant, a random pick between two constants, or a curve over the system's duration.</summary>
    [Serializable]
    public struct MinMaxCurve
    {
        public ParticleSystemCurveMode mode;
        public float constant;
        public float constantMin;
        public float constantMax;
        public AnimationCurve? curve;
        public float curveMultiplier;

        public MinMaxCurve(float constant)
        {
            this = default;
            mode = ParticleSystemCurveMode.Constant;
            this.constant = constant;
        }

        public MinMaxCurve(float min, float max)
        {
            this = default;
            mode = ParticleSystemCurveMode.TwoConstants;
            constantMin = min;
            constantMax = max;
        }

        public static implicit operator MinMaxCurve(float constant) => new(constant);

        /// <summary>The value for a random pick <paramref name="random01"/> at normalised system time <paramref name="time01"/>.</summary>
        public readonly float Evaluate(float time01, float random01) => mode switch
        {
            ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * random01,
            ParticleSystemCurveMode.Curve => (curve?.Evaluate(time01) ?? 0f) * (curveMultiplier == 0f ? 1f : curveMultiplier),
            _ => constant,
        };
    }

    /// <summary>A colour that is constant, a random pick between two colours, or a random point of a gradient.</summary>
    [Serializable]
    public struct MinMaxGradient
    {
        public ParticleSystemGradientMode mode;
        public Color color;
        public Color colorMin;
        public Color colorMax;
        public Gradient? gradient;

        public MinMaxGradient(Color color)
        {
            this = default;
            mode = ParticleSystemGradientMode.Color;
            this.color = color;
        }

        public MinMaxGradient(Color min, Color max)
        {
            this = default;
            mode = ParticleSystemGradientMode.TwoColors;
            colorMin = min;
            colorMax = max;
        }

        public static implicit operator MinMaxGradient(Color color) => new(color);

        public readonly Color Evaluate(float random01) => mode switch
        {
            ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, random01),
            ParticleSystemGradientMode.Gradient => gradient?.Evaluate(random01) ?? Color.white,
            _ => color,
        };
    }

    /// <summary>Timing, starting values and limits of a system.</summary>
    [Serializable]
    public sealed class MainModule
    {
        /// <summary>Seconds of one emission cycle.</summary>
        public float duration = 5f;
        public bool loop = true;
        public float startDelay;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;

        /// <summary>Degrees.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;

        /// <summary>Multiplies the world's gravity (9.81 m/s² down).</summary>
        public float gravityModifier;
        public int maxParticles = 1000;
        public bool playOnAwake = true;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
    }

    /// <summary>A number of particles emitted at once at a time of the cycle, possibly repeated.</summary>
    [Serializable]
    public struct Burst
    {
        public float time;
        public int count;

        /// <summary>How many times it fires per cycle (at least once).</summary>
        public int cycleCount;

        /// <summary>Seconds between repeats.</summary>
        public float repeatInterval;

        public Burst(float time, int count)
        {
            this.time = time;
            this.count = count;
            cycleCount = 1;
            repeatInterval = 0.01f;
        }
    }

    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled = true;

        /// <summary>Particles per second, evaluated over the cycle for curves.</summary>
        public MinMaxCurve rateOverTime = 10f;
        public Burst[] bursts = [];

        public int burstCount => bursts?.Length ?? 0;

        public void SetBursts(Burst[] value) => bursts = value ?? [];
    }

    /// <summary>The volume particles are born in and the direction they leave it (local +Z for cones and boxes).</summary>
    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;

        /// <summary>Half angle of the cone, degrees.</summary>
        public float angle = 25f;
        public float radius = 1f;

        /// <summary>1 emits from the whole volume, 0 from the surface only.</summary>
        public float radiusThickness = 1f;

        /// <summary>Size of the box shape.</summary>
        public Vector3 scale = Vector3.One;
        public Vector3 position;

        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation;
    }

    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;

        /// <summary>Size factor over the particle's normalised age.</summary>
        public AnimationCurve size = AnimationCurve.Linear(0f, 1f, 1f, 1f);
        public float sizeMultiplier = 1f;
    }

    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;

        /// <summary>Colour factor over the particle's normalised age.</summary>
        public Gradient color = new();
    }
}
