using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Moves skinned meshes between skeletons whose bones are named alike.</summary>
public static class SkinTransferUtils
{
    /// <summary>The transform and every descendant, depth first, parents before children.</summary>
    public static List<Transform> Skeleton(Transform root)
    {
        var list = new List<Transform>();
        Collect(root, list);
        return list;

        static void Collect(Transform t, List<Transform> into)
        {
            into.Add(t);
            for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
        }
    }

    private static Transform? Named(IReadOnlyList<Transform> skeleton, string name)
    {
        foreach (var t in skeleton)
            if (t is not null && t.name == name) return t;
        return null;
    }

    /// <summary>Gives <paramref name="targetSMR"/> the source's mesh and materials, bound to the bones of <paramref name="targetSkeleton"/> named like the source's.</summary>
    public static void MoveSkinnedMeshRenderer(SkinnedMeshRenderer sourceSMR, SkinnedMeshRenderer targetSMR, IReadOnlyList<Transform> targetSkeleton)
    {
        var bones = new Transform?[sourceSMR.bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = sourceSMR.bones[i];
            if (bone is null) continue;
            bones[i] = Named(targetSkeleton, bone.name);
            if (bones[i] is null) Debug.LogError("SkinTransferUtils: bone [" + bone.name + "] not found for mesh [" + sourceSMR.name + "]");
        }
        targetSMR.sharedMesh = sourceSMR.sharedMesh;
        targetSMR.bones = bones;
        targetSMR.rootBone = sourceSMR.rootBone is null ? null : Named(targetSkeleton, sourceSMR.rootBone.name);
        targetSMR.localBounds = sourceSMR.localBounds;
        targetSMR.updateWhenOffscreen = sourceSMR.updateWhenOffscreen;
        targetSMR.color = sourceSMR.color;
        targetSMR.materials = new(sourceSMR.materials);
    }

    /// <summary>Copies each skinned mesh under <paramref name="sourceRoot"/> onto a new object under <paramref name="targetRoot"/>, bound to <paramref name="targetSkeleton"/>.</summary>
    public static void CopyAllSkinnedMeshRenderers(Transform sourceRoot, Transform targetRoot, IReadOnlyList<Transform> targetSkeleton, bool includeInactive)
    {
        foreach (var source in sourceRoot.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive))
        {
            var src = source.gameObject;
            var go = new GameObject(src.name) { layer = src.layer, tag = src.tag };
            go.SetActive(false); // bound by hand below, not by name when it wakes
            go.transform.SetParent(targetRoot, false);
            var smr = go.AddComponent<SkinnedMeshRenderer>();
            MoveSkinnedMeshRenderer(source, smr, targetSkeleton);
            go.SetActive(src.activeSelf);
        }
    }
}
