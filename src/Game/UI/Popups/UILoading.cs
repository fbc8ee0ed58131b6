/// <summary>The full loading screen: a status line and a progress bar; a progress receiver of the load's fraction.</summary>
public class UILoading : UIScreenBase, IProgress<float>
{
    public override void Init()
    {
        base.Init();
        uiRoot!.Set("StatusText", "Loading".Lcz());
    }

    public void SetText(string text) => uiRoot!.Set("StatusText", text);

    public void SetProgress(float progress) => uiRoot!.Set("Loading/Progress", progress);

    public void Report(float value) => SetProgress(value);
}
