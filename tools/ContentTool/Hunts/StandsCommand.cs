using System.Globalization;
using System.Text.RegularExpressions;

namespace Quarry.ContentTool.Hunts;

/// <summary>
/// <c>quarry-content stands</c>: gives each hunt of a campaign its own stand in the region: the hunt's root
/// (stand, animals and their points together) is moved and turned by the hunt's number, so no two hunts of a
/// region open on the same view. Turns stay within 40° and moves within 15 m, inside the scenes' open ground.
/// </summary>
public sealed partial class StandsCommand : IContentCommand
{
    public string Name => "stands";

    public string Summary => "a stand position and view for every hunt";

    /// <summary>By hunt number (1-based): yaw in degrees, then x and z in metres.</summary>
    internal static readonly (float Yaw, float X, float Z)[] Stands =
    [
        (0, 0, 0), (-32, -8, 4), (28, 10, -3), (-18, -12, 6), (38, 6, -5), (-40, 14, 2), (15, -6, 8), (34, 9, -4),
    ];

    [GeneratedRegex("^hunt_(\\d+)\\.json$")]
    private static partial Regex HuntFile();

    [GeneratedRegex("^(\\{\\s*\\n\\s*\"name\": \"Hunt\",)(\\s*\\n\\s*\"transform\": \\{[^\\n]*\\},)?")]
    private static partial Regex Root();

    public int Run(string[] args, ToolContext context)
    {
        var hunts = Path.Combine(context.ResourcesRoot, "Hunts");
        foreach (var dir in Directory.GetDirectories(hunts).Order(StringComparer.Ordinal))
        {
            var bonus = Path.GetFileName(dir) == "Bonus";
            foreach (var file in Directory.GetFiles(dir, "hunt_*.json").Order(StringComparer.Ordinal))
            {
                var m = HuntFile().Match(Path.GetFileName(file));
                if (!m.Success) continue;
                var n = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                var (yaw, x, z) = bonus ? (22f, -5f, 3f) : Stands[(n - 1) % Stands.Length];
                var text = File.ReadAllText(file);
                var bodyAt = text.IndexOf('{');
                var head = text[..bodyAt];
                var body = text[bodyAt..];
                var transform = string.Create(CultureInfo.InvariantCulture, $"\n  \"transform\": {{\"position\": [{x}, 0, {z}], \"rotation\": [0, {yaw}, 0]}},");
                var replaced = Root().Replace(body, mm => mm.Groups[1].Value + (yaw == 0 && x == 0 && z == 0 ? "" : transform), 1);
                if (replaced == body && !Root().IsMatch(body))
                {
                    context.Output.WriteLine($"stands: {Path.GetRelativePath(context.RepoRoot, file)} does not start with a \"Hunt\" root; left as it is");
                    continue;
                }
                File.WriteAllText(file, head + replaced);
                context.Wrote(file);
            }
        }
        return 0;
    }
}
