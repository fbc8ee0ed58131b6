/*
 * Recounts the living targets and enemies and the intact barrels and crates on each update, then
 * derives from them whether the range is cleared. The counts come first because the goal text and
 * the cleared flag read them. With a player present it also writes the texts that are assigned,
 * and once that player is dead it runs a timer that reloads the scene. The pointer is locked on
 * start and released on destruction.
 */
using Quarry.Engine;
using Quarry.Engine.UI;
using Quillon.GameUtils.Weapon.Damageable;

namespace Quillon.GameUtils.ActionGame.Range;

/// <summary>Keeps the score of the range and shows it: ammunition, health, the dash's cooldown, grenades, what is left to clear.</summary>
public class RangeDirector : Behaviour
{
    public RangePlayer? player;
    public Text? weaponText;
    public Text? healthText;
    public Text? abilityText;
    public Text? goalText;
    public Text? hintText;
    public float restartDelay = 4f;

    public int targetsLeft;
    public int enemiesLeft;
    public int barrelsLeft;
    public int cratesLeft;
    public bool cleared;

    /// <summary>
    /// Seconds since the player died, or negative infinity once the reload has been requested.
    /// </summary>
    private float _deadFor;

    protected override void Start()
    {
        player ??= FindObjectOfType<RangePlayer>();
        // the mouse turns the camera: keep the pointer hidden and in the window while on the range
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
    }

    protected override void OnDestroy()
    {
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    protected override void Update()
    {
        Count();
        var wasCleared = cleared;
        // Barrels and crates do not count towards clearing the range.
        cleared = targetsLeft == 0 && enemiesLeft == 0;
        // Comparing with the previous value logs the change once instead of on each frame.
        if (cleared && !wasCleared) Debug.Log("Range cleared");
        if (player is null) return;
        if (weaponText is not null)
        {
            var f = player.firearm;
            // Without a firearm the text falls back to the knife, which has no ammunition to show.
            weaponText.text = f is not null
                ? $"{f.displayName}  {f.state.clipFill} / {f.state.remainAmmo}{(f._fsm?.SelectedNode == Weapon.FirearmWeaponStates.Reload ? "  reloading" : "")}\nGrenades  {player.grenades}"
                : $"{player.knife?.displayName ?? "Knife"}\nGrenades  {player.grenades}";
        }
        if (healthText is not null) healthText.text = $"Health  {player.state.health} / {player.state.maxHealth}";
        if (abilityText is not null && player.dash is not null)
            abilityText.text = player.dash.cooldown > 0f ? $"Dash  {player.dash.cooldown:0.0} s" : "Dash  ready";
        if (goalText is not null)
            goalText.text = cleared ? "Range clear!" : $"Targets  {targetsLeft}    Enemies  {enemiesLeft}";
        if (player.isDead)
        {
            _deadFor += Time.deltaTime;
            if (hintText is not null) hintText.text = "You are down. The range starts again.";
            // Adding frame time to negative infinity leaves it there, so the delay is not reached
            // again and the scene load is requested only once while it is pending.
            if (_deadFor >= restartDelay) { _deadFor = float.NegativeInfinity; SceneManager.LoadSceneAsync(gameObject.scene?.name ?? "range"); }
        }
    }

    private void Count()
    {
        targetsLeft = enemiesLeft = barrelsLeft = cratesLeft = 0;
        foreach (var h in FindObjectsOfType<RangeHuman>())
        {
            // The player is a RangeHuman too and must be left out here, or it would be counted as
            // a target and the range could not be cleared while it lives.
            if (h.isDead || h is RangePlayer) continue;
            if (h is RangeEnemy) enemiesLeft++;
            else targetsLeft++;
        }
        foreach (var d in FindObjectsOfType<PhysDestructibleDamageable>())
        {
            if (d.health <= 0f) continue;
            // The explosive kind is tested first; whatever else is destructible counts as a crate.
            if (d is PhysExplosiveDestructible) barrelsLeft++;
            else cratesLeft++;
        }
    }
}
