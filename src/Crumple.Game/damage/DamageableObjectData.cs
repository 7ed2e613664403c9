namespace Crumple.Game.Damage;

/// <summary>Damage accumulator of one part during one collision event: the largest proposal wins, applied once.</summary>
public struct DamageableObjectData
{
    public DamageableObject DamageableObject;

    private float Damage;

    public DamageableObjectData(DamageableObject damageableObject)
    {
        DamageableObject = damageableObject;
        Damage = 0f;
    }

    /// <summary>The largest damage proposed so far in this event.</summary>
    public readonly float ProposedDamage => Damage;

    public void TrySetMaxDamage(float damage)
    {
        if (damage > Damage) Damage = damage;
    }

    public void ApplyDamage()
    {
        if (Damage > 0f) DamageableObject.SetDamage(Damage);
        Damage = 0f;
    }
}
