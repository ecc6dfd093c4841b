namespace TarvelHero.Platform;

/// <summary>Steps every enabled <see cref="Animator"/> and <see cref="Animation"/> once per frame in the animation phase.</summary>
public sealed class AnimationSystem : RuntimeSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animation> _players = new();
    private Animator[] _walkA = new Animator[16];
    private Animation[] _walkP = new Animation[4];

    public int AnimatorCount => _animators.Count;

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(Animation a) { if (!_players.Contains(a)) _players.Add(a); }
    internal void Remove(Animation a) => _players.Remove(a);

    public override void Animate(float dt)
    {
        float unscaled = Runtime.TimeState.unscaledDeltaTime;
        // Walk a copy: events and hooks may enable, disable or destroy animators.
        int n = _animators.Count;
        if (_walkA.Length < n) _walkA = new Animator[Math.Max(n, _walkA.Length * 2)];
        _animators.CopyTo(_walkA);
        for (int i = 0; i < n; i++)
        {
            var a = _walkA[i];
            _walkA[i] = null!;
            if (a.IsDestroyed || !a.isActiveAndEnabled) continue;
            try { a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt); }
            catch (Exception e) { Runtime.ReportException(a, "Animate", e); }
        }
        int m = _players.Count;
        if (_walkP.Length < m) _walkP = new Animation[Math.Max(m, _walkP.Length * 2)];
        _players.CopyTo(_walkP);
        for (int i = 0; i < m; i++)
        {
            var p = _walkP[i];
            _walkP[i] = null!;
            if (p.IsDestroyed || !p.isActiveAndEnabled) continue;
            try { p.Step(dt); }
            catch (Exception e) { Runtime.ReportException(p, "Animate", e); }
        }
    }
}
