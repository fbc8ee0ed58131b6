/*
 * Turns the command line into a simulation run and its report. Options are checked first, so a bad
 * one ends with code 2 before anything is loaded or written. Both economies are then loaded in a
 * headless host, and each is played on a background task while this thread updates a progress bar.
 * The collected runs go to the report writer after the host is closed, and each file it returns is
 * announced through the context.
 */
using System.Globalization;
using Quarry.Engine.Hosting;
using Spectre.Console;

namespace Quarry.ContentTool.Balance;

/// <summary>
/// <c>quarry-content balance [--missions N] [--players P] [--seed S] [--out DIR]</c>: plays P careers of N
/// missions with the statistical player over the default and the A/B catalogue, in parallel, and writes the
/// Markdown summary and the plots to DIR (docs/balance by default).
/// </summary>
public sealed class BalanceCommand : IContentCommand
{
    public static readonly string[] Catalogues = ["Missions", "MissionsABTest"];

    public string Name => "balance";

    public string Summary => "simulated careers over both catalogues: a report with plots (docs/balance)";

    public int Run(string[] args, ToolContext context)
    {
        var missions = 500;
        var players = 200;
        var seed = 1;
        var output = Path.Combine(context.RepoRoot, "docs", "balance");
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            // Parses the value after the current option and steps over it: with "--players 50" at
            // index 0, i becomes 1 here and 2 in the loop. Missing, non-numeric, overflowing, zero
            // and negative values return false and leave i alone, so the error names the option.
            bool Int(ref int target)
            {
                if (value is null || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v <= 0)
                    return false;
                target = v;
                i++;
                return true;
            }
            bool ok;
            switch (args[i])
            {
                case "--missions": ok = Int(ref missions); break;
                case "--players": ok = Int(ref players); break;
                case "--seed": ok = Int(ref seed); break;
                // Without a value the guard fails and the option falls through to the default,
                // which rejects it.
                case "--out" when value is not null:
                    output = Path.GetFullPath(value);
                    i++;
                    ok = true;
                    break;
                default: ok = false; break;
            }
            if (!ok)
            {
                context.Output.WriteLine("balance: bad argument '" + args[i] + "' (usage: balance [--missions N] [--players P] [--seed S] [--out DIR]; numbers above 0)");
                return 2;
            }
        }

        var model = new PlayerModel();
        var runs = new List<BalanceRun>();
        using (var host = new HeadlessHost())
        {
            // ToList makes the loading happen here, one catalogue after another, before any
            // simulation starts.
            var economies = Catalogues.Select(c => BalanceEconomy.Load(host, context.ContentRoot, c)).ToList();
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
                .Start(ctx =>
                {
                    foreach (var economy in economies)
                    {
                        var task = ctx.AddTask($"{economy.Name}: {players} careers × {missions} missions", maxValue: players);
                        var done = 0;
                        // Simulation threads raise the counter through Interlocked. The loop below
                        // wakes every 100 ms to copy it to the bar; an exception in the work
                        // surfaces from Wait.
                        var work = Task.Run(() => BalanceRun.Play(economy, model, missions, players, seed, () => Interlocked.Increment(ref done)));
                        while (!work.Wait(100)) task.Value = Volatile.Read(ref done);
                        // The work may end between two polls, so the bar is filled explicitly.
                        task.Value = players;
                        runs.Add(work.Result);
                    }
                });
        }

        Directory.CreateDirectory(output);
        foreach (var file in BalanceReport.Write(runs, model, seed, output))
            context.Wrote(file);
        return 0;
    }
}
