/*
 * Drives the label's maxVisibleCharacters from a frame counter. StartRevealingEffect arms it,
 * Update advances it and switches it off at the full count, and WriteAllText jumps straight to the
 * end.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Reveals its label one more character each frame.</summary>
public class UIRevealingText : Behaviour
{
    public Text? Text;
    public bool IsActive;

    private int _totalVisibleChar;
    private int _charCounter;

    protected override void Awake() => Text ??= GetComponent<Text>();

    public void StartRevealingEffect(int charCount)
    {
        if (Text is null) return;
        _totalVisibleChar = charCount;
        _charCounter = 0;
        IsActive = true;
    }

    public void WriteAllText()
    {
        if (!IsActive || Text is null) return;
        Text.maxVisibleCharacters = _totalVisibleChar;
        IsActive = false;
    }

    public void HideAllText()
    {
        // Leaves IsActive alone, so a running reveal sets the limit again on its next frame.
        if (Text is not null) Text.maxVisibleCharacters = 0;
    }

    protected override void Update()
    {
        if (!IsActive || Text is null || Text.characterCount == 0) return;
        // A count of 3 shows 0, 1, 2 and 3 characters over four frames, then stops.
        var visible = _charCounter % (_totalVisibleChar + 1);
        Text.maxVisibleCharacters = visible;
        _charCounter++;
        if (visible >= _totalVisibleChar)
        {
            _charCounter = 0;
            IsActive = false;
        }
    }
}
