using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// Holds the parameter animations of one UI object, steps them every frame in real time while the object is
/// active, and binds each to a property of the object (colour, uniform scale, group alpha or visibility).
/// </summary>
public class UIParamAnimator : Behaviour
{
    public enum BindType
    {
        None = 0,
        Color = 1,
        Size = 2,
        Alpha = 3,
        Visibility = 4,
    }

    public List<UIParamAnimation> anims = new();
    public bool playOnStart;

    private Image? _image;
    private Text? _label;
    private CanvasGroup? _group;
    private bool _drivingHidden;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _label = GetComponent<Text>();
        _group = GetComponent<CanvasGroup>();
        foreach (var a in anims) Bind(a);
    }

    private void Bind(UIParamAnimation a)
    {
        switch (a.autoBind)
        {
            case BindType.Color:
                a.update += anim =>
                {
                    var c = anim.Color();
                    if (_image is not null) _image.color = c;
                    if (_label is not null) _label.color = c;
                };
                break;
            case BindType.Size:
                a.update += anim => transform.localScale = anim.Scale();
                break;
            case BindType.Alpha:
                a.update += anim =>
                {
                    if (_group is not null) _group.alpha = anim.Float();
                };
                break;
            case BindType.Visibility:
                a.started += anim => SetVisible(!anim.Reversed);
                a.finished += anim => SetVisible(anim.Reversed);
                break;
        }
    }

    private void SetVisible(bool visible)
    {
        gameObject.SetActive(visible);
        // An animator on a hidden object does not advance; a run that hid its own object still has to end,
        // or whoever awaits it would wait forever. Step it from the frame loop until it ends or is shown again.
        if (!visible && !_drivingHidden && AnyActive()) DriveWhileHidden().Forget();
    }

    private bool AnyActive()
    {
        foreach (var a in anims)
            if (a.State == UIParamAnimation.PlayState.Active) return true;
        return false;
    }

    private async Task DriveWhileHidden()
    {
        _drivingHidden = true;
        try
        {
            while (this && !gameObject.activeInHierarchy && AnyActive())
            {
                await Frame.NextFrame();
                if (!this || gameObject.activeInHierarchy) break;
                Step(Time.unscaledDeltaTime);
            }
        }
        finally
        {
            _drivingHidden = false;
        }
    }

    protected override void Start()
    {
        if (playOnStart) PlayAll(false);
    }

    protected override void Update() => Step(Time.unscaledDeltaTime);

    private void Step(float dt)
    {
        for (var i = 0; i < anims.Count; i++) anims[i].Update(dt);
    }

    /// <summary>The first animation when <paramref name="animName"/> is empty, else the first of that name, else null.</summary>
    public UIParamAnimation? Anim(string? animName = null)
    {
        if (string.IsNullOrEmpty(animName)) return anims[0];
        foreach (var a in anims)
            if (a.name == animName) return a;
        return null;
    }

    public void PlayAll(bool reversed)
    {
        foreach (var a in anims) a.Play(reversed);
    }

    public void ResetAll()
    {
        foreach (var a in anims) a.Reset();
    }
}
