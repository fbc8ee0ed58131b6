/*
 * Each enabling starts a loop that waits out the first delay, then alternates a random wait with a
 * random clip.
 */
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>While active, plays a random clip every [<see cref="periodMin"/>, <see cref="periodMax"/>] seconds after a first <see cref="delay"/>.</summary>
public class RandomSound : Behaviour
{
    public AudioClip[] clips = [];
    public float delay;
    public float periodMin = 5f;
    public float periodMax = 10f;

    private AudioSource? _audioSource;

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void OnEnable() => StartRoutine(Loop);

    private async Task Loop(CancellationToken token)
    {
        await Frame.Delay(delay, token);
        while (!token.IsCancellationRequested)
        {
            // Waiting before the checks means a missing source or an empty clip list still waits
            // on each pass instead of spinning.
            await Frame.Delay(GameRandom.Range(periodMin, periodMax), token);
            if (_audioSource is null || clips.Length == 0) continue;
            // The upper bound is exclusive: three clips give 0 to 2.
            _audioSource.clip = clips[GameRandom.Range(0, clips.Length)];
            _audioSource.Play();
        }
    }
}
