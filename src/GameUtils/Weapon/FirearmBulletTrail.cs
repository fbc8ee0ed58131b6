using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Weapon;

/// <summary>Draws a bullet's trail: the template appears at the muzzle and moves to the target a moment later.</summary>
public class FirearmBulletTrail : Behaviour
{
    public GameObject? trailPrefab;

    public void SpawnTrail(Vector3 start, Vector3 end)
    {
        if (trailPrefab is null) return;
        var trail = Instantiate(trailPrefab, start, Quaternion.Identity);
        Move(trail, end).Forget();
    }

    private static async Task Move(GameObject trail, Vector3 end)
    {
        await Frame.Delay(0.05f);
        if (EngineObject.Exists(trail)) trail.transform.position = end;
    }
}
