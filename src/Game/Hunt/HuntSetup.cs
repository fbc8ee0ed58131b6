using System.Globalization;
using Quarry.Engine;

/// <summary>The root of a hunt's template: its objective and, once created, its animals.</summary>
public class HuntSetup : Behaviour
{
    public string gunId = "";
    public HitInfo.HitType hitType = HitInfo.HitType.Any;
    public string targetsType = "";
    public int targetsCount;
    public HuntTarget[] targets = [];

    protected override void Awake()
    {
        // Children are switched on after this Awake while the hunt comes alive, so test their own flags.
        var all = GetComponentsInChildren<HuntTarget>(true);
        var active = new List<HuntTarget>(all.Length);
        foreach (var t in all)
            if (ActiveBelowSetup(t.transform)) active.Add(t);
        targets = active.ToArray();
        if (targetsCount <= 0) targetsCount = targets.Length;
        if (string.IsNullOrEmpty(targetsType) && targets.Length > 0) targetsType = targets[0].huntTargetType;
    }

    private bool ActiveBelowSetup(Transform t)
    {
        for (var x = t; x is not null && x != transform; x = x.parent)
            if (!x.gameObject.activeSelf) return false;
        return gameObject.activeSelf;
    }

    /// <summary>
    /// False, with the reason, when the objective asks for more animals of its kind than the hunt places
    /// (after a count of 0 or less became the number of all animals, of every kind).
    /// </summary>
    public bool CanBeWon(out string reason)
    {
        var ofKind = 0;
        foreach (var t in targets)
            if (t && IsTargetType(t.huntTargetType)) ofKind++;
        reason = targetsCount > ofKind
            ? "the hunt asks for " + targetsCount + " " + targetsType + " but places " + ofKind + " of that kind"
            : "";
        return targetsCount <= ofKind;
    }

    /// <summary>Whether <paramref name="kind"/> is the kind this hunt is after.</summary>
    public bool IsTargetType(string kind) => string.Compare(kind, targetsType, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase) == 0;

    /// <summary>The objective as a sentence with colour tags.</summary>
    public string GetMissionStr()
    {
        var count = targetsCount < 2 ? "a" : targetsCount.ToString(CultureInfo.InvariantCulture);
        var suffix = targetsCount < 2 ? "" : "s";
        if (hitType == HitInfo.HitType.Any) return "Kill  <color=orange>" + count + "   " + targetsType + suffix + "</color>";
        return string.Format(CultureInfo.InvariantCulture, "Kill  <color=orange>{0}   {1}{2}</color> with <color=orange>{3} shot</color>", count, targetsType, suffix, hitType.ToString());
    }
}

/// <summary>Marks a place where animals appear in a hunt scene.</summary>
public class SpawnPoint : Component
{
}

/// <summary>Marks a place where animals leave a hunt scene.</summary>
public class ExitPoint : Component
{
}
