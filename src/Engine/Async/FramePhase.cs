namespace Quarry.Engine;

/// <summary>The points of a frame where awaited work can resume.</summary>
public enum FramePhase
{
    /// <summary>After every <c>Update</c> of the frame.</summary>
    Update,

    /// <summary>After every <c>LateUpdate</c> of the frame.</summary>
    LateUpdate,

    /// <summary>At the end of the frame, after drawing and before deferred destruction and scene loads.</summary>
    EndOfFrame,
}
