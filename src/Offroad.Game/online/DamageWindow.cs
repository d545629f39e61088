namespace Offroad.Game.Online;

/// <summary>
/// The owner's cap on the damage its vehicle takes: at most 40 in a window of game time that begins with the
/// first call more than 1 s after the last one began. Fixed, not sliding, so a steady rammer gets 40 a second.
/// </summary>
internal sealed class DamageWindow
{
    public const float Length = 1f;
    public const float Cap = 40f;

    /// <summary>When the current window began; −1 before the first call.</summary>
    public float timer { get; private set; } = -1;

    public float damageSum { get; private set; }

    /// <summary>Whether a call of this damage fits the window at <paramref name="now"/>; a call that does not is dropped whole.</summary>
    public bool admit(float damage, float now)
    {
        if (timer == -1 || now - timer > Length)
            (timer, damageSum) = (now, 0);
        if (damageSum + damage > Cap)
            return false;
        damageSum += damage;
        return true;
    }
}
