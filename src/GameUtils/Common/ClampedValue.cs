using System.Globalization;

namespace Quillon.GameUtils.Misc;

/// <summary>
/// A number kept inside [<see cref="min"/>, <see cref="max"/>] that tells listeners when it changes and
/// when it arrives at either bound (health bars, ammo, cooldowns). New values start full unless given.
/// </summary>
public abstract class ClampedValue<T> where T : struct, IComparable<T>
{
    protected T _value;
    public T min;
    public T max;

    /// <summary>Raised when a write brings the value down to <see cref="min"/> from above it.</summary>
    public event Action<ClampedValue<T>>? reachMin;

    /// <summary>Raised when a write brings the value up to <see cref="max"/> from below it.</summary>
    public event Action<ClampedValue<T>>? reachMax;

    /// <summary>Raised after any write that changed the value (after the border events).</summary>
    public event Action<ClampedValue<T>>? changed;

    protected ClampedValue(T max)
        : this(default, max)
    {
    }

    protected ClampedValue(T min, T max)
    {
        this.min = min;
        this.max = max;
        _value = max;
    }

    protected ClampedValue(T val, T min, T max)
    {
        this.min = min;
        this.max = max;
        _value = val;
        Clamp();
    }

    /// <summary>Copies value and bounds, not the listeners.</summary>
    protected ClampedValue(ClampedValue<T> other)
    {
        min = other.min;
        max = other.max;
        _value = other._value;
        Clamp();
    }

    public T value
    {
        get => _value;
        set
        {
            var old = _value;
            _value = value;
            Clamp();
            if (reachMin is not null && _value.CompareTo(min) <= 0 && old.CompareTo(min) > 0) reachMin(this);
            if (reachMax is not null && _value.CompareTo(max) >= 0 && old.CompareTo(max) < 0) reachMax(this);
            if (!EqualityComparer<T>.Default.Equals(_value, old)) changed?.Invoke(this);
        }
    }

    public bool isMinimum => _value.CompareTo(min) <= 0;

    public bool isMaximum => _value.CompareTo(max) >= 0;

    /// <summary>Brings the value back into range without raising anything.</summary>
    public void Clamp()
    {
        if (_value.CompareTo(min) < 0) _value = min;
        if (_value.CompareTo(max) > 0) _value = max;
    }

    public void ToMin() => value = min;

    public void ToMax() => value = max;

    public virtual float normalized => 0f;

    public virtual void Change(T delta) => throw new NotImplementedException("ClampedValue<T>.Change");

    public virtual bool IsChangeInRange(T delta) => throw new NotImplementedException("ClampedValue<T>.Change");

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0}, [{1}, {2}])", _value, min, max);

    public static implicit operator T(ClampedValue<T> v) => v._value;
}
