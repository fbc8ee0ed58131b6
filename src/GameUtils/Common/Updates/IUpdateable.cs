namespace Quillon.GameUtils.Misc;

/// <summary>A plain object updated each frame by its owner through <see cref="Updateable"/>.</summary>
public interface IUpdateable
{
    void Update();
}

public interface ILateUpdateable
{
    void LateUpdate();
}

/// <summary>An object that can be switched off; <see cref="Updateable"/> skips it while off.</summary>
public interface IEnableSwitch
{
    bool enabled { get; }
}
