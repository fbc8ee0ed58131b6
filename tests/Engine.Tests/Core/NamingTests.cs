/*
 * Goes through the exported types of the engine's assembly by reflection and gathers those whose
 * own public instance members mix lower and upper case initials, so that one failure names them
 * all.
 */
using System.Reflection;

namespace Quarry.Engine.Tests.Core;

/// <summary>The engine's public API keeps one case per type for what it holds and reports (src/Engine/README.md).</summary>
public class NamingTests
{
    [Fact]
    public void PublicTypes_FieldsPropertiesAndEvents_UseOneCasePerType()
    {
        var mixed = new List<string>();
        foreach (var t in typeof(World).Assembly.GetExportedTypes())
        {
            if (t.IsEnum || t.IsInterface) continue;
            // Inherited members are left out, so a type answers only for what it declares.
            // Indexers are skipped because "Item" is the name C# gives them.
            var names = t.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(m => m is PropertyInfo { Name: not "Item" } || m is EventInfo || m is FieldInfo)
                .Where(m => !m.IsDefined(typeof(ObsoleteAttribute)))
                .Select(m => m.Name)
                .ToList();
            var lower = names.Where(n => char.IsLower(n[0])).ToList();
            var upper = names.Where(n => char.IsUpper(n[0])).ToList();
            if (lower.Count > 0 && upper.Count > 0) mixed.Add(t.FullName + ": " + string.Join(", ", lower) + " | " + string.Join(", ", upper));
        }
        Assert.Empty(mixed);
    }
}
