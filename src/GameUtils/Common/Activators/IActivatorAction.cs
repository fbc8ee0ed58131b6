namespace Quillon.GameUtils.Misc;

/// <summary>Something an activator fires.</summary>
public interface IActivatorAction
{
    void Activate();
}
