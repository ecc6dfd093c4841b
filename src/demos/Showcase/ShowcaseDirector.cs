namespace TarvelHero.Demos;

/// <summary>One step of a showcase: a caption, how long it lasts and what it does to the puppet when it begins.</summary>
public readonly record struct ShowcaseStep(string Caption, float Seconds, Action<Animator> Begin);

/// <summary>Walks a puppet through its steps in a loop, one after the other.</summary>
public sealed class ShowcaseDirector : Behaviour
{
    public Animator animator = null!;
    public ShowcaseStep[] steps = Array.Empty<ShowcaseStep>();
    /// <summary>Optional: the step to begin with (screenshots of one pose).</summary>
    public int firstStep;

    private int _step = -1;
    private float _left;

    public string Caption => _step >= 0 && _step < steps.Length ? steps[_step].Caption : "";
    public int StepIndex => _step;

    public override void Start()
    {
        _step = firstStep - 1;
        Next();
    }

    public override void Update()
    {
        if (steps.Length == 0) return;
        _left -= Time.deltaTime;
        if (_left <= 0f) Next();
    }

    private void Next()
    {
        if (steps.Length == 0) return;
        _step = (_step + 1) % steps.Length;
        var s = steps[_step];
        _left = s.Seconds;
        s.Begin(animator);
        Log.Info($"{gameObject.name}: {s.Caption}");
    }
}
