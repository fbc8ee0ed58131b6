/*
 * Builds the ragdoll in a single CreateRagdoll call, pairing the bones under the two pelvises by
 * name and passing the ragdoll's bone list on for the mesh copies. The _ragdoll field carries the
 * result to the getter, to the next call and to OnDestroy. The character itself is neither hidden
 * nor removed here.
 */
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>
/// Replaces an animated character by its ragdoll: the ragdoll is created where the character stands, takes its
/// pose bone by bone (matched by name), takes over its attachments and wears copies of its skinned meshes.
/// </summary>
public class RagdollHelper : Behaviour
{
    public GameObject? ragdollPrefab;
    public Transform? renderersRoot;
    public Transform? pelvisTransform;
    public Transform[] rebindToRagdoll = [];
    public bool destroyRagdollWithMe = true;
    public bool destroyPreviousRagdoll = true;

    private GameObject? _ragdoll;

    public GameObject? ragdoll => Exists(_ragdoll) ? _ragdoll : null;

    public GameObject? CreateRagdoll()
    {
        // With the flag off, the earlier ragdoll stays in the scene but is no longer tracked, so
        // OnDestroy removes just the latest one.
        if (destroyPreviousRagdoll && Exists(_ragdoll)) Destroy(_ragdoll);
        if (ragdollPrefab is null) return null;
        _ragdoll = Instantiate(ragdollPrefab, transform.position, transform.rotation);
        if (pelvisTransform is null) return _ragdoll;

        var rootBone = _ragdoll.transform.FindInHierarchy(pelvisTransform.name);
        if (rootBone is null)
        {
            Debug.LogError("RagdollHelper: no bone [" + pelvisTransform.name + "] in ragdoll [" + _ragdoll.name + "]");
            return _ragdoll;
        }
        var source = SkinTransferUtils.Skeleton(pelvisTransform);
        var target = SkinTransferUtils.Skeleton(rootBone);
        // Position is copied for the root alone; the other bones take local rotations, so the
        // ragdoll keeps its own bone lengths.
        rootBone.position = pelvisTransform.position;
        foreach (var bone in source)
        {
            foreach (var t in target)
            {
                if (t.name != bone.name) continue;
                t.localRotation = bone.localRotation;
                // When names repeat in the ragdoll, the first match takes the pose.
                break;
            }
        }
        foreach (var attachment in rebindToRagdoll)
        {
            if (attachment is null || attachment.parent is null) continue;
            var parentName = attachment.parent.name;
            var onto = target.Find(t => t.name == parentName);
            // Moves the attachment itself, keeping its local offset from the bone; without a
            // matching bone it stays on the character.
            if (onto is not null) attachment.SetParent(onto, false);
        }
        if (renderersRoot is not null) SkinTransferUtils.CopyAllSkinnedMeshRenderers(renderersRoot, _ragdoll.transform, target, false);
        return _ragdoll;
    }

    protected override void OnDestroy()
    {
        if (destroyRagdollWithMe && Exists(_ragdoll)) Destroy(_ragdoll);
    }
}
