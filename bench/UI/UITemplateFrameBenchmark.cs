using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;

namespace Quarry.Bench.UI;

/// <summary>
/// Frames of the game's own interface: "UI/UI" loaded and started, the loading screen shown under the
/// yes/no popup, and the mouse over the popup's buttons. Each operation is one whole frame (update, layout,
/// raycasts, pointer events, draw list). Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class UITemplateFrameBenchmark
{
    private HeadlessHost _host = null!;
    private Vector2 _ok;
    private Vector2 _cancel;
    private Vector2 _outside;
    private bool _onOk;
    private int _pressStep;

    /// <summary>Commands in the frame's draw list: the loading screen and the popup over it.</summary>
    public int DrawCommands { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ = UIManager.Instance;
        _host.Step();
        UIManager.ShowScreenInst<UILoading>()!.SetProgress(0.4f);
        var popup = UIManager.Popup<YesNoPopup>()!;
        _ = popup.Text("Leave this hunt?").ShowAsync();
        _host.Step(30);
        _ok = Centre(popup.uiRoot!.Get<RectTransform>("OKButton")!);
        _cancel = Centre(popup.uiRoot.Get<RectTransform>("CancelButton")!);
        _outside = new Vector2(40f, 40f);
        DrawCommands = _host.World.Service<UICanvasSystem>().drawList.Count;
        if (DrawCommands < 15) throw new InvalidOperationException("the interface drew only " + DrawCommands + " commands");
        Console.WriteLine("// draw commands per frame: " + DrawCommands);
        for (var i = 0; i < 200; i++)
        {
            Hover();
            PressAndSlideOff();
        }
    }

    private static Vector2 Centre(RectTransform rt) => RectTransformUtility.GetScreenRect(rt).center;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Nothing moves: the popup's window and the screen are laid out and drawn.</summary>
    [Benchmark(Baseline = true)]
    public void Idle() => _host.Step();

    /// <summary>The mouse goes from OK to Cancel and back: exit, enter, hover scale and tint.</summary>
    [Benchmark]
    public void Hover()
    {
        _onOk = !_onOk;
        _host.MouseMove(_onOk ? _ok : _cancel);
        _host.Step();
    }

    /// <summary>A press on OK that slides off before release (so the popup stays): down, hold look, exit, up.</summary>
    [Benchmark]
    public void PressAndSlideOff()
    {
        switch (_pressStep++ % 3)
        {
            case 0:
                _host.MouseMove(_ok);
                _host.Input.SetMouseButton(0, true);
                break;
            case 1:
                _host.MouseMove(_outside);
                break;
            default:
                _host.Input.SetMouseButton(0, false);
                break;
        }
        _host.Step();
    }
}
