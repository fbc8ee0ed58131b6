using System.Text;

namespace Quarry.Testing;

/// <summary>
/// Damages a well-formed text the ways files get damaged: cut short, a stretch lost, a stretch repeated,
/// stray characters (the format's own punctuation among them), and lines swapped.
/// </summary>
public static class Mutations
{
    /// <summary>Applies <paramref name="edits"/> random edits to <paramref name="text"/>, repeatably for one <paramref name="seed"/>.</summary>
    public static string Mutate(string text, int seed, int edits, string punctuation)
    {
        var rng = new Random(seed);
        var s = new StringBuilder(text);
        for (var e = 0; e < edits; e++)
        {
            var at = s.Length == 0 ? 0 : rng.Next(s.Length);
            var span = Math.Min(s.Length - at, 1 + rng.Next(24));
            switch (rng.Next(6))
            {
                case 0: s.Length = at; break;
                case 1: s.Remove(at, span); break;
                case 2: s.Insert(at, s.ToString(at, span)); break;
                case 3:
                    for (var i = rng.Next(1, 6); i > 0; i--) s.Insert(at, punctuation[rng.Next(punctuation.Length)]);
                    break;
                case 4: s.Insert(at, (char)rng.Next(0, 0x3000)); break;
                default:
                    var lines = s.ToString().Split('\n');
                    if (lines.Length > 1)
                    {
                        var a = rng.Next(lines.Length);
                        var b = rng.Next(lines.Length);
                        (lines[a], lines[b]) = (lines[b], lines[a]);
                        s.Clear().Append(string.Join('\n', lines));
                    }
                    break;
            }
        }
        return s.ToString();
    }
}
