/*
 * Replaces the children of renderersRoot with copies of the template's skinned meshes, using a
 * temporary instance that is destroyed afterwards.
 */
using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Common;

/// <summary>Swaps a character's skin: the skinned meshes of a skin template, bound to this character's skeleton.</summary>
public class SkinSetup : Behaviour
{
    public Transform? skeletonRoot;
    public Transform? renderersRoot;

    public void ApplySkin(GameObject skinPrefab)
    {
        if (skeletonRoot is null || renderersRoot is null || skinPrefab is null) return;
        var instance = Instantiate(skinPrefab);
        // Runs backwards so the indices still to visit stay valid if a child leaves the list.
        for (var i = renderersRoot.childCount - 1; i >= 0; i--)
        {
            var old = renderersRoot.GetChild(i).gameObject;
            old.SetActive(false);
            Destroy(old);
        }
        // False leaves out meshes on inactive objects.
        SkinTransferUtils.CopyAllSkinnedMeshRenderers(instance.transform, renderersRoot, SkinTransferUtils.Skeleton(skeletonRoot), false);
        Destroy(instance);
    }
}
