/*
 * Picks the soak run named by the first argument and returns its result as the exit code, or 2
 * with a usage line for anything else.
 */
using System.Globalization;
using Quarry.Soak;

// quarry-soak longrun [missions=1000] [every=50] [seed=1] [out=soak-out]
// quarry-soak kill    [kills=20] [seed=1]
var command = args.Length > 0 ? args[0] : "";
// Missing arguments take the fallback; text that isn't a number throws.
int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
return command switch
{
    "longrun" => LongRun.Run(Arg(1, 1000), Arg(2, 50), Arg(3, 1), args.Length > 4 ? args[4] : "soak-out"),
    "kill" => KillRun.Run(Arg(1, 20), Arg(2, 1)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: quarry-soak longrun [missions] [every] [seed] [outdir] | kill [kills] [seed]");
    return 2;
}
