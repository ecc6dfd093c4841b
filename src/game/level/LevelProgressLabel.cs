namespace TarvelHero.Game;

/// <summary>Shows the run's score against the level's target ("90 / 240"); rebuilt only when either changes.</summary>
public sealed class LevelProgressLabel : Behaviour
{
    public Text label = null!;
    public GamePlayManager level = null!;
    private int _score = int.MinValue, _target = int.MinValue;

    // The labels up to the target and a little past it, made when the target is known: scoring in play builds no text.
    private string[] _labels = [];
    private int _labelsFor = int.MinValue;

    public override void Update()
    {
        int score = GamePlayManager.Score, target = level.TotalCash;
        if (score == _score && target == _target) return;
        _score = score;
        _target = target;
        if (target != _labelsFor)
        {
            _labelsFor = target;
            _labels = new string[Math.Clamp(target + 101, 0, 100_000)];
            for (int i = 0; i < _labels.Length; i++) _labels[i] = Label(i, target);
        }
        label.text = score >= 0 && score < _labels.Length ? _labels[score] : Label(score, target);
    }

    private static string Label(int score, int target) => $"{score} / {target}";
}
