namespace TarvelHero.Game;

/// <summary>Shows the run's score against the level's target ("90 / 240"); rebuilt only when either changes.</summary>
public sealed class LevelProgressLabel : Behaviour
{
    public Text label = null!;
    public GamePlayManager level = null!;
    private int _score = int.MinValue, _target = int.MinValue;

    public override void Update()
    {
        int score = GamePlayManager.Score, target = level.TotalCash;
        if (score == _score && target == _target) return;
        _score = score;
        _target = target;
        label.text = $"{score} / {target}";
    }
}
