using Quarry.Engine;

/// <summary>A marker component for scenes; it has no behaviour.</summary>
public class GravityController : Component
{
}
