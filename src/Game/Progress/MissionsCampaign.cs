using Quarry.Engine.UI;

/// <summary>A group of missions played in one scene; its hunts live under "Hunts/{sceneName}/".</summary>
[Serializable]
public sealed class MissionsCampaign
{
    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>The campaign's picture on the map; comes with the template.</summary>
    public Sprite? icon;

    /// <summary>The scene that holds all of this campaign's missions, also the folder of its hunts.</summary>
    public string sceneName = "";

    public int missionsCount;

    /// <summary>Global index of the campaign's first mission; computed when the catalogue is created.</summary>
    [NonSerialized]
    public int startIndex;

    public int CalcLocalIdx(int globalIdx) => globalIdx - startIndex;
}
