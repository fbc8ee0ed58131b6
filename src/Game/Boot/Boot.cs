using System.Globalization;
using Mono.Options;
using Quarry.Engine;

namespace Quillon;

/// <summary>
/// Runs once when the game starts, from the first scene: reads the frame-rate cap from the command line,
/// brings up the service layer, creates the missions catalogue, seeds the wallet and hands the game to the
/// flow's endless main loop. After that it stays alive and idle.
/// </summary>
public sealed class Boot : Behaviour
{
    /// <summary>The frame-rate cap from "-fps="; -1 means no cap.</summary>
    public int fpsLimit = -1;

    /// <summary>How many 0.1 s waits the start-up gives the remote configuration before it goes on without it.</summary>
    public const int ReadyWaits = 10;

    /// <summary>The start-up routine, for tools and tests that want to await it.</summary>
    public Task? Startup { get; private set; }

    protected override void Start()
    {
        HandleCommandLine();
        // Exceptions of tasks nobody awaits are logged as errors with their stack trace by the engine itself.
        DontDestroyOnLoad(gameObject);
        Startup = StartupRoutine();
        Startup.Forget();
    }

    /// <summary>Parses "-fps=N"; a value that is not a 32-bit integer leaves the cap unset.</summary>
    public void HandleCommandLine()
    {
        var options = new OptionSet
        {
            { "fps=", v => { if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps)) fpsLimit = fps; } },
        };
        options.Parse(Application.GetCommandLineArgs());
    }

    /// <summary>Destroys Boot's object; left for scene hooks, nothing in the start-up calls it.</summary>
    public void Done() => Destroy(gameObject);

    private async Task StartupRoutine()
    {
        HcSdk.Init();
        // The publisher SDK's providers (attribution, social) start with the service layer.
        Parvel.Init();

        var waits = 0;
        while (waits < ReadyWaits && !HcSdk.IsReady())
        {
            await Frame.DelayRealtime(0.1f);
            waits++;
        }

        var path = "Missions/" + (ABTests.HasFlag(ABTests.TestFlag.Region) ? "MissionsABTest" : "Missions");
        var template = GameResourceManager.PrefabById(path, "Boot");
        if (template is null) return;
        Instantiate(template);
        var catalogue = MissionsProgression.Instance!;

        Wallet.SetStartAmount(catalogue.StartMoney, Wallet.Currency.SC);
        Wallet.SetMaxAmountToSave(Wallet.Currency.KEY, catalogue.MaxKeys);

        GameFlow.MainLoop().Forget();

        if (fpsLimit > 0)
        {
            Application.targetFrameRate = fpsLimit;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Fps limit {0}", fpsLimit));
        }

        catalogue.GetNextContent();
    }
}
