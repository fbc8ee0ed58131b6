using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;

namespace Quarry.Bench.UI;

/// <summary>
/// One whole frame (layout, raycasts, pointer events, draw list) over a canvas of 500 elements:
/// 250 buttons with an image, each with an icon or label child, in a 25×10 grid. Each operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class UIPointerBenchmarks
{
    private const int Columns = 25;
    private const int Rows = 10;

    private HeadlessHost _host = null!;
    private Vector2[] _points = null!;
    private int _next;
    private bool _down;
    private static int _clicks;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        _points = new Vector2[Columns * Rows];
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                var cell = new GameObject("Cell" + x + "_" + y);
                cell.transform.SetParent(canvas.transform, false);
                var rt = cell.AddComponent<RectTransform>();
                rt.anchorMin = rt.anchorMax = Vector2.Zero;
                rt.sizeDelta = new Vector2(70, 100);
                rt.anchoredPosition = new Vector2(40 + x * 76, 60 + y * 106);
                cell.AddComponent<Image>();
                cell.AddComponent<Button>().onClick.AddListener(OnClick);
                var icon = new GameObject("Icon");
                icon.transform.SetParent(cell.transform, false);
                icon.AddComponent<RectTransform>().sizeDelta = new Vector2(40, 40);
                if (x % 5 == 0)
                {
                    // Every fifth icon is a rich-text label instead, so the draw list carries text runs too.
                    icon.AddComponent<Text>().text = "<color=#FFD000>" + x + "</color> / " + y;
                }
                else
                {
                    icon.AddComponent<Image>();
                }
                _points[y * Columns + x] = rt.anchoredPosition; // scale 1 at 1920×1080
            }
        }
        // Warm up: every pointer's event data and every buffer exists before measuring.
        for (var i = 0; i < _points.Length * 2; i++)
        {
            PressRelease();
            TouchDrag();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static void OnClick() => _clicks++;

    private Vector2 NextPoint()
    {
        _next = (_next + 1) % _points.Length;
        return _points[_next];
    }

    /// <summary>The mouse moves onto the next element: exit, enter, raycasts.</summary>
    [Benchmark]
    public void Hover()
    {
        _host.MouseMove(NextPoint());
        _host.Step();
    }

    /// <summary>Alternating presses and releases on elements: down, up, click.</summary>
    [Benchmark]
    public void PressRelease()
    {
        _down = !_down;
        if (_down) _host.MouseDown(NextPoint());
        else _host.MouseUp(_points[_next]);
        _host.Step();
    }

    /// <summary>The layout pass alone (nothing changed: every rectangle is clean).</summary>
    [Benchmark]
    public void LayoutPass() => _host.World.Service<UICanvasSystem>().UpdateLayout();

    /// <summary>Gathering the raycast targets alone.</summary>
    [Benchmark]
    public void GatherTargets() => _host.World.Service<UICanvasSystem>().RefreshRaycastTargets();

    /// <summary>Building the draw list alone.</summary>
    [Benchmark]
    public void DrawList() => _host.World.Service<UICanvasSystem>().BuildDrawList();

    /// <summary>A finger held down and moving across elements: drag threshold, begin-drag, drag.</summary>
    [Benchmark]
    public void TouchDrag()
    {
        _host.Input.SetTouch(0, NextPoint());
        _host.Step();
    }
}
