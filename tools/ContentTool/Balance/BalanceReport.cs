/*
 * Turns finished simulation runs, one per catalogue, into a Markdown page and four PNG plots.
 * Write draws the plots first, then has Summary build the text that links to them by bare file
 * name. The first run sets the frame for the comparison: its milestones give the table rows and
 * the bar groups, and its career and mission counts go into the introduction. A run's place in the
 * list decides its table column and its colour. The list needs at least one run, with at least one
 * career and one mission in it.
 */
using System.Globalization;
using System.Text;
using ScottPlot;

namespace Quarry.ContentTool.Balance;

/// <summary>The balance report: a Markdown summary of the runs and four plots that compare the catalogues.</summary>
public static class BalanceReport
{
    /// <summary>
    /// Indexed by a run's place in the list, so a third run needs a third colour here; without it
    /// the plots fail with an index out of range.
    /// </summary>
    private static readonly Color[] Palette = [Color.FromHex("#1F77B4"), Color.FromHex("#E8710A")];

    /// <summary>
    /// Pixels, shared by the four plots through Save.
    /// </summary>
    private const int Width = 960;
    private const int Height = 520;

    /// <summary>Writes summary.md and the PNGs into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Write(IReadOnlyList<BalanceRun> runs, PlayerModel model, int seed, string folder)
    {
        // The list is filled in the order written, so the PNGs exist before the summary does. The
        // file names must match the image links at the end of Summary. The folder has to exist
        // already, as nothing here creates it.
        var files = new List<string>
        {
            CoinsPlot(runs, Path.Combine(folder, "coins.png")),
            MilestonesPlot(runs, Path.Combine(folder, "milestones.png")),
            KeysPlot(runs, Path.Combine(folder, "keys-chests.png")),
            GunPlot(runs, Path.Combine(folder, "gun.png")),
        };
        var summary = Path.Combine(folder, "summary.md");
        File.WriteAllText(summary, Summary(runs, model, seed));
        // Put in front, so a caller finds the summary at index 0 although it was written last.
        files.Insert(0, summary);
        return files;
    }

    /// <summary>
    /// Builds the whole page in memory and touches no file. The model and seed are only printed, so
    /// they must be the ones the runs were played with for the stated command to repeat the
    /// figures.
    /// </summary>
    public static string Summary(IReadOnlyList<BalanceRun> runs, PlayerModel model, int seed)
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // Stands for the whole list where one figure is printed for all catalogues, which holds
        // when the runs share their numbers of careers and missions.
        var first = runs[0];
        sb.AppendLine("# Economy balance");
        sb.AppendLine();
        sb.AppendLine(ic, $"{first.Careers.Count} simulated careers of {first.Missions} played missions per catalogue, seed {seed}: " +
                          $"`dotnet run --project tools/ContentTool -- balance --missions {first.Missions} --players {first.Careers.Count} --seed {seed}`.");
        sb.AppendLine();
        sb.AppendLine(ic, $"Player: hit shares head/neck per gun {string.Join(", ", model.PartChances.Select(p => $"{p.Head:0.##}/{p.Neck:0.##}"))}; " +
                          $"kill chance {string.Join(", ", model.KillChances.Select(k => k.ToString("0.##", ic)))}; " +
                          $"{model.SeekSeconds.Min:0}–{model.SeekSeconds.Max:0} s per animal; takes {model.VideoChance:P0} of the offered videos; " +
                          $"keeps the next region's price in hand {model.RegionReserveMissions} missions ahead.");
        sb.AppendLine();
        sb.AppendLine("Median missions played until a milestone (— when half the careers never reach it):");
        sb.AppendLine();
        sb.Append("| Milestone |");
        foreach (var r in runs) sb.Append(ic, $" {r.Economy.Name} |");
        sb.AppendLine();
        sb.Append("|---|");
        foreach (var _ in runs) sb.Append("---:|");
        sb.AppendLine();
        // The first run's milestones are looked up in the other runs by index, so those need at
        // least as many home stages and regions.
        foreach (var (label, pick) in Milestones(first))
        {
            sb.Append(ic, $"| {label} |");
            foreach (var r in runs)
            {
                // The median is one of the careers' own steps, not an average of two, and a career
                // that never got there counts as infinity. Three careers at 3, 5 and never give 5;
                // at 3, never and never they give null, printed as a dash.
                var step = r.MedianStep(pick);
                sb.Append(step is null ? " — |" : string.Create(ic, $" {step:0} |"));
            }
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine("Per catalogue (means over careers):");
        sb.AppendLine();
        sb.AppendLine("| | " + string.Join(" | ", runs.Select(r => r.Economy.Name)) + " |");
        sb.AppendLine("|---|" + string.Concat(runs.Select(_ => "---:|")));
        // A career's own win share is taken first and then averaged, hence the cast to double:
        // without it the integer division would give 0 for anything short of winning every
        // mission.
        Row(sb, runs, "Win rate", r => r.Careers.Average(c => c.Missions.Count(m => m.Won) / (double)c.Missions.Count).ToString("P1", ic));
        // A career without a win would leave Average an empty sequence, which throws.
        // DefaultIfEmpty puts in a single null instead, and that counts as 0 coins.
        Row(sb, runs, "Coins paid per won mission", r => r.Careers.Average(c => c.Missions.Where(m => m.Won).DefaultIfEmpty().Average(m => m?.Paid ?? 0)).ToString("0", ic));
        Row(sb, runs, "Coins in hand at the end", r => r.Careers.Average(c => c.Missions[^1].Coins).ToString("0", ic));
        // The maximum is taken, not the last mission, because a player short of coins goes back to
        // replay an earlier one. The index starts at 0, so index 11 prints as 12.
        Row(sb, runs, "Furthest mission reached", r => r.Careers.Average(c => c.Missions.Max(m => m.MissionIdx) + 1).ToString("0", ic));
        // KeysCollected is a running total, so the last record divided by the missions played
        // gives the rate; summing the records would count early keys again and again. The chests
        // below work the same way.
        Row(sb, runs, "Keys per mission", r => r.Careers.Average(c => c.Missions[^1].KeysCollected / (double)c.Missions.Count).ToString("0.00", ic));
        Row(sb, runs, "Chests per mission", r => r.Careers.Average(c => c.Missions[^1].ChestsOpened / (double)c.Missions.Count).ToString("0.00", ic));
        Row(sb, runs, "Total coins paid (all careers)", r => r.TotalPaid.ToString(ic));
        sb.AppendLine();
        sb.AppendLine("![coins](coins.png)");
        sb.AppendLine("![milestones](milestones.png)");
        sb.AppendLine("![keys and chests](keys-chests.png)");
        sb.AppendLine("![gun](gun.png)");
        return sb.ToString();
    }

    /// <summary>
    /// Calls value once per run in list order, the order of the header's names, which keeps the
    /// figures under the right catalogue.
    /// </summary>
    private static void Row(StringBuilder sb, IReadOnlyList<BalanceRun> runs, string label, Func<BalanceRun, string> value) =>
        sb.AppendLine("| " + label + " | " + string.Join(" | ", runs.Select(value)) + " |");

    /// <summary>
    /// Pairs a label with the function that reads that milestone's step from a career. The table
    /// and the bar plot both use this list, so their order agrees. Prices and mission numbers in
    /// the labels are those of the given run.
    /// </summary>
    private static List<(string Label, Func<Career, int> Pick)> Milestones(BalanceRun run)
    {
        var list = new List<(string, Func<Career, int>)>();
        for (var i = 0; i < run.Economy.HomePrices.Count; i++)
        {
            // A copy for the lambda to capture. A for loop has one variable for all its rounds, so
            // capturing i would make the lambdas read its final value, one past the end of the
            // array.
            var k = i;
            // Numbering starts at 2 because index 0 is the first purchase, made on top of the
            // stage the player begins with.
            list.Add(($"Home stage {k + 2} ({run.Economy.HomePrices[k]} coins)", c => c.HomeStageAt[k]));
        }
        for (var i = 0; i < run.Economy.Regions.Count; i++)
        {
            var k = i;
            list.Add(($"Region {k + 2} (mission {run.Economy.Regions[k].MissionIdx + 1})", c => c.RegionAt[k]));
        }
        for (var i = 0; i < BalancePlayer.ChainLength; i++)
        {
            var k = i;
            list.Add(($"Gun {k + 2} of the chain", c => c.GunAt[k]));
        }
        return list;
    }

    /// <summary>
    /// Counts from 1, as MedianStep does, so a mission has the same number on the curves and in the
    /// milestone figures.
    /// </summary>
    private static double[] Steps(BalanceRun run) => Enumerable.Range(1, run.Missions).Select(i => (double)i).ToArray();

    private static string CoinsPlot(IReadOnlyList<BalanceRun> runs, string path)
    {
        var plot = new Plot();
        for (var i = 0; i < runs.Count; i++)
        {
            var xs = Steps(runs[i]);
            // Added before the mean so that the line is drawn over its band. With the outline
            // transparent, only the fill shows.
            var band = plot.Add.FillY(xs, runs[i].Percentile(m => m.Coins, 10), runs[i].Percentile(m => m.Coins, 90));
            band.FillColor = Palette[i].WithAlpha(0.18);
            band.LineColor = Colors.Transparent;
            Line(plot, xs, runs[i].Mean(m => m.Coins), Palette[i], runs[i].Economy.Name + " (mean, 10–90 % band)");
        }
        return Save(plot, "Coins in hand over missions played", "missions played", "coins", path);
    }

    private static string MilestonesPlot(IReadOnlyList<BalanceRun> runs, string path)
    {
        var plot = new Plot();
        var milestones = Milestones(runs[0]);
        // The bars of one milestone share 0.8 of the unit between ticks, leaving a gap to the next
        // group. Two runs get 0.4 each.
        var width = 0.8 / runs.Count;
        for (var r = 0; r < runs.Count; r++)
        {
            var bars = new List<Bar>();
            for (var m = 0; m < milestones.Count; m++)
            {
                var step = runs[r].MedianStep(milestones[m].Pick);
                // No bar for a milestone the median career misses; its tick stays, so the gap
                // shows it.
                if (step is null) continue;
                // Centres the group on its tick: with two runs the offsets are -0.2 and +0.2, so
                // milestone 3 has bars at 2.8 and 3.2. The factor 0.95 keeps neighbours from
                // touching.
                bars.Add(new Bar { Position = m + (r - (runs.Count - 1) / 2.0) * width, Value = step.Value, Size = width * 0.95, FillColor = Palette[r] });
            }
            var plottable = plot.Add.Bars(bars);
            plottable.LegendText = runs[r].Economy.Name;
            plottable.Color = Palette[r];
        }
        // Cuts the label at the bracket, so "Region 2 (mission 5)" becomes "Region 2"; a label
        // without one stays whole.
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, milestones.Count).Select(i => (double)i).ToArray(),
            milestones.Select(m => m.Label.Split(" (")[0]).ToArray());
        plot.Axes.Bottom.TickLabelStyle.Rotation = -30;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
        // Keeps room under the axis for the slanted labels.
        plot.Axes.Bottom.MinimumSize = 90;
        plot.Axes.Margins(bottom: 0);
        return Save(plot, "Missions played until each home stage, region and gun (median)", "", "missions played", path);
    }

    private static string KeysPlot(IReadOnlyList<BalanceRun> runs, string path)
    {
        var plot = new Plot();
        for (var i = 0; i < runs.Count; i++)
        {
            var xs = Steps(runs[i]);
            Line(plot, xs, runs[i].Mean(m => m.KeysCollected), Palette[i], runs[i].Economy.Name + ": keys collected");
            var chests = Line(plot, xs, runs[i].Mean(m => m.ChestsOpened), Palette[i], runs[i].Economy.Name + ": chests opened");
            // Both curves of a run have its colour, so the dashes are what tells chests from keys.
            chests.LinePattern = LinePattern.Dashed;
        }
        return Save(plot, "Keys and chests over missions played (mean, cumulative)", "missions played", "count", path);
    }

    private static string GunPlot(IReadOnlyList<BalanceRun> runs, string path)
    {
        var plot = new Plot();
        for (var i = 0; i < runs.Count; i++)
        {
            var xs = Steps(runs[i]);
            // The bar falls back to 0 as the gun number goes up by one, so the sum climbs without
            // a drop: gun 1 with a half-full bar is 1.5.
            Line(plot, xs, runs[i].Mean(m => m.Gun + m.GunProgress), Palette[i], runs[i].Economy.Name);
        }
        // The chain is over early; the first missions are where it moves.
        plot.Axes.SetLimits(0, Math.Min(runs[0].Missions, 80), 0, BalancePlayer.ChainLength + 0.2);
        // One name per whole value from 0 to ChainLength; a longer chain needs more ticks and
        // names here.
        plot.Axes.Left.SetTicks([0, 1, 2], ["shotgun", "sniper_rifle", "sniper_rifle_2"]);
        return Save(plot, "Gun progress over missions played (mean: gun + bar)", "missions played", "", path);
    }

    private static ScottPlot.Plottables.Scatter Line(Plot plot, double[] xs, double[] ys, Color color, string label)
    {
        var line = plot.Add.ScatterLine(xs, ys);
        line.Color = color;
        line.LineWidth = 2;
        line.LegendText = label;
        return line;
    }

    /// <summary>
    /// Takes the finished plot, adds what the four have in common and returns the path, so that
    /// Write can list it.
    /// </summary>
    private static string Save(Plot plot, string title, string x, string y, string path)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
        return path;
    }
}
