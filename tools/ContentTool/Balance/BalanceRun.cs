namespace Quarry.ContentTool.Balance;

/// <summary>
/// Many careers of one economy, played in parallel. Each career's seed comes from the run's seed and the
/// career's number alone, and the careers are kept in number order, so a seed gives the same run on any
/// machine and any number of cores.
/// </summary>
public sealed class BalanceRun
{
    private BalanceRun(BalanceEconomy economy, int missions, Career[] careers)
    {
        Economy = economy;
        Missions = missions;
        Careers = careers;
    }

    public BalanceEconomy Economy { get; }

    public int Missions { get; }

    public IReadOnlyList<Career> Careers { get; }

    /// <summary>The seed of career <paramref name="career"/> of a run seeded with <paramref name="seed"/>.</summary>
    public static int CareerSeed(int seed, int career) => unchecked(seed * 7919 + career * 104729 + 17);

    /// <summary>Plays <paramref name="players"/> careers of <paramref name="missions"/> missions; <paramref name="done"/> is told of each finished career.</summary>
    public static BalanceRun Play(BalanceEconomy economy, PlayerModel model, int missions, int players, int seed, Action? done = null)
    {
        var careers = new Career[players];
        Parallel.For(0, players, i =>
        {
            careers[i] = new BalancePlayer(economy, model, CareerSeed(seed, i)).Play(missions);
            done?.Invoke();
        });
        return new BalanceRun(economy, missions, careers);
    }

    /// <summary>The mean over careers of a figure of each played mission.</summary>
    public double[] Mean(Func<MissionRecord, double> figure) => Percentile(figure, -1);

    /// <summary>The <paramref name="p"/>-th percentile over careers of a figure of each played mission (p below 0: the mean).</summary>
    public double[] Percentile(Func<MissionRecord, double> figure, double p)
    {
        var result = new double[Missions];
        var values = new double[Careers.Count];
        for (var m = 0; m < Missions; m++)
        {
            for (var c = 0; c < Careers.Count; c++) values[c] = figure(Careers[c].Missions[m]);
            result[m] = p < 0 ? values.Average() : Quantile(values, p);
        }
        return result;
    }

    /// <summary>The median step (1-based missions played) at which a milestone came, or null when half the careers never got there.</summary>
    public double? MedianStep(Func<Career, int> milestone)
    {
        var steps = Careers.Select(milestone).Select(s => s < 0 ? double.PositiveInfinity : s + 1).ToArray();
        var median = Quantile(steps, 50);
        return double.IsPositiveInfinity(median) ? null : median;
    }

    /// <summary>The sum of all coins paid by won missions over every career.</summary>
    public long TotalPaid => Careers.Sum(c => c.Missions.Sum(m => (long)m.Paid));

    private static double Quantile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        var rank = Math.Clamp((int)Math.Round(p / 100 * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[rank];
    }
}
