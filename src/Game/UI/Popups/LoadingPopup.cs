/// <summary>A progress bar with a text over the current screen; a progress receiver of the load's fraction.</summary>
public class LoadingPopup : PopupBase, IProgress<float>
{
    public LoadingPopup Text(string text)
    {
        uiRoot!.Set("InfoText", text);
        return this;
    }

    public void SetProgress(float progress) => uiRoot!.Set("Loading/Progress", progress);

    public void Report(float value) => SetProgress(value);
}
