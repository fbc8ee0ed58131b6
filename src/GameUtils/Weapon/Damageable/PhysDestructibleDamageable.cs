using Quarry.Engine;

namespace Quillon.GameUtils.Weapon.Damageable;

/// <summary>
/// A prop with health that breaks: destruction wears it down, then after <see cref="deathDelay"/> it shows its
/// death effects, tells whoever listens and goes away as <see cref="deathAction"/> says.
/// </summary>
public class PhysDestructibleDamageable : PhysKickDamageable
{
    public const string DeathMessage = "DestructibleDeath";

    public float health;
    public float deathDelay;
    public OnDeathAction deathAction;
    public Transform? beforeDeathFx;
    public Transform? deathFx;
    public GameObject? deathFxPrefab;
    public Transform? deathFxPosition;
    public bool fxUseObjectRotation = true;
    public EventSetup deathEvent = new();

    // Set once Death() has asked for the object's removal: it lingers until the end of the frame, and a blast
    // that reaches it meanwhile must not start its death again.
    private bool _removed;

    protected override void Awake()
    {
        base.Awake();
        deathFxPosition ??= transform;
        deathFx?.gameObject.SetActive(false);
        beforeDeathFx?.gameObject.SetActive(false);
    }

    public override void Damage(DamageInfo damageInfo)
    {
        health = DamageUtils.Damage(health, damageInfo.destruction, out var dead);
        if (dead && !_removed) DeathSequence(destroyCancellationToken).Forget();
        base.Damage(damageInfo);
    }

    private async Task DeathSequence(CancellationToken token)
    {
        beforeDeathFx?.gameObject.SetActive(true);
        if (deathDelay > 0f)
        {
            try
            {
                await Frame.Delay(deathDelay, token);
            }
            catch (OperationCanceledException)
            {
                return; // destroyed while waiting
            }
            // A prop removed or put away meanwhile has already ended.
            if (!Exists(this) || !gameObject.activeInHierarchy) return;
        }
        Death();
    }

    public virtual void Death()
    {
        deathFx?.gameObject.SetActive(true);
        if (deathFxPrefab is not null)
        {
            var at = deathFxPosition ?? transform;
            Instantiate(deathFxPrefab, at.position, fxUseObjectRotation ? at.rotation : System.Numerics.Quaternion.Identity);
        }
        if (deathEvent.sendEvent)
        {
            var p = deathEvent.eventParameter;
            switch (deathEvent.broadcastType)
            {
                case EventSetup.BroadcastType.FromRoot:
                    transform.root.gameObject.BroadcastMessage(DeathMessage, p, SendMessageOptions.DontRequireReceiver);
                    break;
                case EventSetup.BroadcastType.FromSelf:
                    gameObject.BroadcastMessage(DeathMessage, p, SendMessageOptions.DontRequireReceiver);
                    break;
                default:
                    gameObject.SendMessage(DeathMessage, p, SendMessageOptions.DontRequireReceiver);
                    break;
            }
        }
        switch (deathAction)
        {
            case OnDeathAction.Destroy:
                _removed = true;
                Destroy(gameObject);
                break;
            case OnDeathAction.DeactivateObject:
                gameObject.SetActive(false);
                break;
            default:
                enabled = false;
                break;
        }
    }
}
