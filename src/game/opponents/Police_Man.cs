namespace TarvelHero.Game;

/// <summary>A police man: the same fighter as a gangster with a shorter reach; the hero's blows do not hurt him, and if he falls he drops money instead of scoring.</summary>
public sealed class Police_Man : FighterAI
{
    public override FighterVariant Variant => FighterVariant.Police;

    protected override void DeathReward()
    {
        if (Money is null) return;
        Instantiate(Money, transform.position + new Vector3(2f, 1f, 0f), transform.rotation);
    }
}
