/*
 * Builds the hunt's on-screen display and keeps it in step with the game. BuildHud must run first,
 * once, from Start; ShowHunt then fills in the texts of a new hunt, UpdateHud refreshes counts and
 * sight while it is played, and ShowResult puts up the panel at its end. The last shown counts and
 * the last laid-out canvas height are remembered, so the frequent calls do work only on a change.
 * The flags, gun and controller read here belong to the driver's main part, and the hit markers
 * are drawn on the same canvas and updated from UpdateHud.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;
using Color = Quarry.Engine.Color;

/// <summary>
/// The driver's HUD, built in code on one canvas: objective and counts on a bar at the top, the hint line
/// at the bottom, a crosshair (the scope overlay while zoomed) and the result panel. Texts are designer
/// values set by the scene; texts are rebuilt only when what they show changes.
/// </summary>
public partial class HuntTestDriver
{
    /// <summary>
    /// Copied to the label once, in BuildHud, so a change made after that doesn't reach the screen.
    /// </summary>
    public string hintText = "Drag to aim · Right button: zoom · Left button: shoot";

    /// <summary>{0} kills, {1} hits, {2} kills that count for the objective, {3} targets the objective asks for.</summary>
    public string countsFormat = "Kills {0}   Hits {1}";

    /// <summary>{0} campaign name, {1} the hunt's number in its campaign, {2} the campaign's hunt count.</summary>
    public string huntLabelFormat = "{0} · hunt {1} of {2}";

    /// <summary>The label of a hunt the catalogue doesn't name.</summary>
    public string otherHuntLabel = "Bonus hunt";

    public string winTitle = "Mission complete";
    public string loseTitle = "Mission failed";
    public string escapeText = "The animals got away";
    public string deathText = "You were attacked";

    /// <summary>{0}: the part the mission asks for, in lower case ("head").</summary>
    public string wrongShotText = "Wrong shot: the mission asks for a {0} shot";
    public string nextPrompt = "Press R or click to play the next hunt";
    public string retryPrompt = "Press R or click to play the same hunt";

    public Sprite? scopeSprite;

    public Color winColor = new(0.55f, 0.9f, 0.45f);
    public Color loseColor = new(1f, 0.45f, 0.35f);

    /// <summary>
    /// Also the parent of the hit markers, which are not drawn while this is null.
    /// </summary>
    private Canvas? _canvas;
    private Text? _objective;
    private Text? _counts;
    private Text? _hint;
    private Text? _huntLabel;
    private GameObject? _crosshair;
    private GameObject? _scope;
    private RectTransform? _scopeLeft;
    private RectTransform? _scopeRight;
    private GameObject? _resultPanel;
    private Text? _resultTitle;
    private Text? _resultReason;
    private Text? _resultPrompt;
    /// <summary>
    /// The counts now on screen. No real count is -1, so that value forces the text to be rebuilt
    /// at the next UpdateHud.
    /// </summary>
    private int _shownKills = -1;
    private int _shownHits = -1;
    private int _shownTargetKills = -1;
    /// <summary>
    /// Canvas height the scope bars were last placed for; -1 matches no real height, so the first
    /// zoom lays them out.
    /// </summary>
    private float _scopeLaidOutFor = -1f;

    /// <summary>
    /// Null until BuildHud has run, like the other text accessors below.
    /// </summary>
    public Text? ObjectiveText => _objective;

    public Text? CountsText => _counts;

    public Text? HintText => _hint;

    public Text? HuntLabelText => _huntLabel;

    public Text? ResultTitleText => _resultTitle;

    public Text? ResultPromptText => _resultPrompt;

    public bool ResultShown => _resultPanel is not null && _resultPanel.activeSelf;

    public bool CrosshairShown => _crosshair is not null && _crosshair.activeSelf;

    public bool ScopeShown => _scope is not null && _scope.activeSelf;

    private void BuildHud()
    {
        var root = new GameObject("Hud");
        // As a child of the driver the HUD survives scene loads along with it.
        root.transform.SetParent(transform, false);
        _canvas = root.AddComponent<Canvas>();
        _canvas.sortingOrder = 10;
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        var r = root.transform;

        _scope = Rect("Scope", r, Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        var lens = Img("Lens", _scope.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Color.white);
        lens.sprite = scopeSprite;
        lens.preserveAspect = true;
        // An image without a sprite is a plain coloured rectangle, as the bars and ticks here are,
        // so a white lens with no picture would cover the view.
        if (scopeSprite is null) lens.color = Color.clear;
        // Each side bar is anchored to the canvas's middle line, runs its full height and is 4000
        // units wide. The pivot sits on the edge that faces the lens, so LayoutScope can place
        // that edge directly.
        _scopeLeft = Img("Left", _scope.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(4000f, 0f), Color.black).rectTransform;
        _scopeLeft.pivot = new Vector2(1f, 0.5f);
        _scopeRight = Img("Right", _scope.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(4000f, 0f), Color.black).rectTransform;
        _scopeRight.pivot = new Vector2(0f, 0.5f);
        _scope.SetActive(false);

        _crosshair = Rect("Crosshair", r, new Vector2(0.5f), new Vector2(0.5f), new Vector2(80f, 80f)).gameObject;
        var shade = new Color(0f, 0f, 0f, 0.55f);
        var tick = new Color(1f, 1f, 1f, 0.95f);
        foreach (var (pos, size) in CrosshairTicks)
        {
            // The shade is 4 units larger each way and centred on the same point, which leaves a
            // dark rim of 2 units: a 22 by 3 tick gets a 26 by 7 shade. It keeps the tick readable
            // against a bright background.
            Img("Shade", _crosshair.transform, new Vector2(0.5f), new Vector2(0.5f), size + new Vector2(4f, 4f), shade).rectTransform.anchoredPosition = pos;
            Img("Tick", _crosshair.transform, new Vector2(0.5f), new Vector2(0.5f), size, tick).rectTransform.anchoredPosition = pos;
        }

        var top = Img("TopBar", r, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 84f), new Color(0f, 0f, 0f, 0.45f));
        // With the pivot on its top edge, the bar hangs down 84 units from the top of the screen;
        // the bottom bar does the reverse.
        top.rectTransform.pivot = new Vector2(0.5f, 1f);
        _objective = Label("Objective", top.transform, 44f, TextAnchor.MiddleCenter, Color.white);
        _counts = Label("Counts", top.transform, 36f, TextAnchor.MiddleRight, new Color(1f, 0.92f, 0.7f));
        // The label fills the bar, so pulling in its right edge gives the right-aligned text a
        // margin of 40 units; the hunt label gets the same on the left.
        _counts.rectTransform.offsetMax = new Vector2(-40f, 0f);
        _huntLabel = Label("Hunt", top.transform, 32f, TextAnchor.MiddleLeft, new Color(0.85f, 0.88f, 0.92f));
        _huntLabel.rectTransform.offsetMin = new Vector2(40f, 0f);

        var bottom = Img("BottomBar", r, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 60f), new Color(0f, 0f, 0f, 0.35f));
        bottom.rectTransform.pivot = new Vector2(0.5f, 0f);
        _hint = Label("Hint", bottom.transform, 30f, TextAnchor.MiddleCenter, new Color(0.92f, 0.92f, 0.92f));
        _hint.text = hintText;

        var panel = Img("Result", r, new Vector2(0.5f), new Vector2(0.5f), new Vector2(1100f, 330f), new Color(0f, 0f, 0f, 0.7f));
        _resultPanel = panel.gameObject;
        _resultTitle = Label("Title", panel.transform, 80f, TextAnchor.MiddleCenter, Color.white);
        _resultTitle.fontStyle = FontStyle.Bold;
        // The three texts share the panel's height of 330 units: the title takes the top 45
        // percent, about 148 units, with the reason and then the prompt below it.
        Band(_resultTitle.rectTransform, 0.55f, 1f);
        _resultReason = Label("Reason", panel.transform, 38f, TextAnchor.MiddleCenter, new Color(0.9f, 0.9f, 0.9f));
        Band(_resultReason.rectTransform, 0.32f, 0.55f);
        _resultPrompt = Label("Prompt", panel.transform, 34f, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.45f));
        Band(_resultPrompt.rectTransform, 0.05f, 0.3f);
        _resultPanel.SetActive(false);
    }

    /// <summary>Four ticks round a centre dot, canvas units from the centre.</summary>
    private static readonly (Vector2 Pos, Vector2 Size)[] CrosshairTicks =
    [
        (new Vector2(0f, 0f), new Vector2(5f, 5f)),
        (new Vector2(-20f, 0f), new Vector2(22f, 3f)),
        (new Vector2(20f, 0f), new Vector2(22f, 3f)),
        (new Vector2(0f, -20f), new Vector2(3f, 22f)),
        (new Vector2(0f, 20f), new Vector2(3f, 22f)),
    ];

    /// <summary>
    /// Called by BeginHunt after it has cleared the last result and set up the controller, because
    /// the UpdateHud at the end reads both.
    /// </summary>
    private void ShowHunt(string objective, string label)
    {
        if (_objective is not null) _objective.text = objective;
        if (_huntLabel is not null) _huntLabel.text = label;
        // A new hunt may ask for a different number of targets, which the change test in UpdateHud
        // doesn't look at; resetting the counts gets the text rebuilt even when the numbers are
        // the same.
        _shownKills = _shownHits = _shownTargetKills = -1;
        _resultPanel?.SetActive(false);
        UpdateHud();
    }

    /// <summary>
    /// Play stores the result and sets the ended flag before calling this, so the closing UpdateHud
    /// shows the final counts and takes the crosshair and scope away.
    /// </summary>
    private void ShowResult(MissionController.MissionResult result)
    {
        if (_resultPanel is null) return;
        var win = result.isWin;
        _resultTitle!.text = win ? winTitle : loseTitle;
        _resultTitle.color = win ? winColor : loseColor;
        _resultReason!.text = LossReason(result, _controller);
        _resultPrompt!.text = win ? nextPrompt : retryPrompt;
        _resultPanel.SetActive(true);
        UpdateHud();
    }

    /// <summary>
    /// Why a mission was lost, as the player saw it: charged, a target killed with the wrong part, or the
    /// animals got away. Empty for a win.
    /// </summary>
    public string LossReason(MissionController.MissionResult result, MissionController? controller)
    {
        switch (result.result)
        {
            case MissionController.MissionResult.Result.DeathLose:
                return deathText;
            case MissionController.MissionResult.Result.EscapeLose:
                // A kill with the wrong part explains the loss only when the mission asks for a
                // particular part. If that part is Head, the text reads "Wrong shot: the mission
                // asks for a head shot"; without a hunt setup the part counts as Any and the
                // escape text is used.
                var part = controller?.huntSetup?.hitType ?? HitInfo.HitType.Any;
                if (controller is not null && controller.WrongPartKills > 0 && part != HitInfo.HitType.Any)
                    return Format(wrongShotText, part.ToString().ToLowerInvariant());
                return escapeText;
            default:
                return "";
        }
    }

    /// <summary>Per frame: counts when they change, crosshair or scope by the zoom, nothing built in steady state.</summary>
    private void UpdateHud()
    {
        // During a hunt LastResult is null and the controller's running result is read; once the
        // hunt has ended, the stored final result takes over.
        var result = LastResult ?? _controller?.Result;
        if (result is not null && _counts is not null
            && (result.totalKills != _shownKills || result.totalHits != _shownHits || result.targetKills != _shownTargetKills))
        {
            _shownKills = result.totalKills;
            _shownHits = result.totalHits;
            _shownTargetKills = result.targetKills;
            _counts.text = Format(countsFormat, _shownKills, _shownHits, _shownTargetKills, _controller?.huntSetup?.targetsCount ?? 0);
        }
        // Neither sight is shown after the end, during a scene load, without a gun, or while the
        // main camera is attached to something other than the gun.
        var aiming = !_ended && !_loading && _gun && OnGun();
        // LowerGunModel hides the gun model from a zoom of 0.5 on, so by 0.6 it is out of the way
        // of the overlay. Up to that point the crosshair stays.
        var scoped = aiming && _gun!.ZoomTransition > 0.6f;
        SetActive(_crosshair, aiming && !scoped);
        SetActive(_scope, scoped);
        if (scoped) LayoutScope();
        UpdateHitMarkers();
    }

    /// <summary>The lens is a square of the canvas's height in the middle; black bars fill the sides.</summary>
    private void LayoutScope()
    {
        if (_canvas is null || _scopeLeft is null || _scopeRight is null) return;
        var h = _canvas.canvasSize.Y;
        // The placing depends on the height alone, so a change of width needs no new layout.
        if (h == _scopeLaidOutFor) return;
        _scopeLaidOutFor = h;
        // Each bar reaches 1 unit into the lens square so that no gap shows at the seam. At a
        // height of 1080 the inner edges stand at -539 and 539.
        _scopeLeft.anchoredPosition = new Vector2(-h * 0.5f + 1f, 0f);
        _scopeRight.anchoredPosition = new Vector2(h * 0.5f - 1f, 0f);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        // Acts only on a real change, since this is called every frame, and accepts a null object.
        if (go is not null && go.activeSelf != on) go.SetActive(on);
    }

    /// <summary>
    /// The size is added to the span of the anchors: with equal anchors it is the size itself, and
    /// with anchors from 0 to 1 a zero size fills the parent. The rectangle starts at its anchor;
    /// callers move it afterwards.
    /// </summary>
    internal static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    internal static Image Img(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Color color)
    {
        var image = Rect(name, parent, anchorMin, anchorMax, sizeDelta).gameObject.AddComponent<Image>();
        image.color = color;
        // Keeps the picture out of pointer hits; the labels do the same.
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A label filling its parent.</summary>
    internal static Text Label(string name, Transform parent, float size, TextAnchor alignment, Color color)
    {
        var text = Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero).gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = alignment;
        text.color = color;
        text.raycastTarget = false;
        // A text too long for its rectangle runs on past the edge instead of wrapping to a second
        // line.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>Stretches a rectangle across its parent between two heights (fractions of the parent).</summary>
    private static void Band(RectTransform rt, float from, float to)
    {
        rt.anchorMin = new Vector2(0f, from);
        rt.anchorMax = new Vector2(1f, to);
        // With no extra size the edges lie exactly on the anchors, so the band follows the
        // parent's size.
        rt.sizeDelta = Vector2.Zero;
    }
}
