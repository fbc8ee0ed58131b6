using Quarry.Engine;

/// <summary>A sample: opens the cross-promotion window of the loaded scenes when it starts.</summary>
public sealed class ExampleCrossPromoCall : Behaviour
{
    protected override void Start()
    {
        var mediator = FindObjectOfType<VideoWindowMediator>(includeInactive: true);
        if (mediator is null) Debug.LogWarning("ExampleCrossPromoCall: no VideoWindowMediator in the loaded scenes");
        else mediator.ShowVideo();
    }
}
