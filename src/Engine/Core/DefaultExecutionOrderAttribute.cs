namespace Quarry.Engine;

/// <summary>
/// Where a component type's <c>Update</c> and <c>LateUpdate</c> run among all others of the world: lower
/// orders first, 0 when a type has no attribute, and components of one order in the order they came alive.
/// Components that must see every other update of the frame (world-anchored markers, a camera that follows
/// what moved) take a high order, for example <see cref="AfterAllUpdates"/>. The attribute is inherited.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class DefaultExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>An order that runs after every component without an attribute and most with one.</summary>
    public const int AfterAllUpdates = 10_000;

    public int order { get; } = order;
}
