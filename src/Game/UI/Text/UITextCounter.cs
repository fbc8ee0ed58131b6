using System.Globalization;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Counts its label from one value to another over <see cref="time"/> seconds of game time; the count can be awaited.</summary>
public class UITextCounter : Behaviour
{
    public float time = 0.5f;
    public float inerval = 0.05f;
    public string format = "#";

    private Text? _text;
    private TaskCompletionSource? _tcs;
    private int _run;

    protected override void Awake() => _text = GetComponent<Text>();

    /// <summary>
    /// Shows start, then the values between every <see cref="inerval"/> seconds, then end. A new count
    /// replaces a running one: the older one stops writing and its task completes, so no caller waits forever.
    /// </summary>
    public Task StartCount(float start, float end)
    {
        if (!gameObject.activeInHierarchy) return Task.CompletedTask;
        _tcs?.TrySetResult();
        var tcs = new TaskCompletionSource();
        _tcs = tcs;
        Count(start, end, ++_run, tcs).Forget();
        return tcs.Task;
    }

    private async Task Count(float start, float end, int run, TaskCompletionSource tcs)
    {
        try
        {
            var steps = inerval > 0f ? (int)(time / inerval) : 0;
            for (var i = 0; i < steps; i++)
            {
                Show(start + (end - start) * i / steps);
                await Frame.Delay(inerval);
                if (run != _run || !this) return;
            }
            Show(end);
        }
        finally
        {
            tcs.TrySetResult();
        }
    }

    private void Show(float value)
    {
        if (_text is not null) _text.text = value.ToString(format, CultureInfo.InvariantCulture);
    }
}
