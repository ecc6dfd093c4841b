namespace TarvelHero.Game;

/// <summary>A gangster: the hero's fists and kicks hurt it, and its death scores 30 once.</summary>
public sealed class EnemyAIManager : FighterAI
{
    /// <summary>The kill score has not been paid yet.</summary>
    public bool ScoreAd = true;

    public override FighterVariant Variant => FighterVariant.Enemy;

    protected override void FirstFrame() => ScoreAd = true;

    protected override void DeathReward()
    {
        if (!ScoreAd) return;
        GamePlayManager.Score += 30;
        ScoreAd = false;
    }
}
