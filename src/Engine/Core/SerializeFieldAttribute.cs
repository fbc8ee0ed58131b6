namespace Quarry.Engine;

/// <summary>Marks a private field as designer data: content files may set it and copies of the object carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Marks a component type that an object may hold only once.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponentAttribute : Attribute
{
}

/// <summary>Makes <c>AddComponent</c> of the marked type add the named component types first when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type type) => Type = type;

    public Type Type { get; }
}
