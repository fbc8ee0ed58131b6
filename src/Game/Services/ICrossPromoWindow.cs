/// <summary>The cross-promotion window as the ad layer opens it (implemented by the window's mediator).</summary>
public interface ICrossPromoWindow
{
    void ShowVideo();
}
