namespace TarvelHero.Platform;

/// <summary>Steps every enabled <see cref="Animator"/> and <see cref="Animation"/> once per frame in the animation phase.</summary>
public sealed class AnimationSystem : RuntimeSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animation> _players = new();
    private Animator[] _walkA = new Animator[16];
    private Animation[] _walkP = new Animation[4];

    public int AnimatorCount => _animators.Count;

    /// <summary>
    /// Of the crowd animators in sight (those that pose by distance), this many nearest are posed every frame and this
    /// many more every second frame at most; the rest every fourth. A street fight of a dozen is never thinned.
    /// </summary>
    public int FullRateBudget = 32, HalfRateBudget = 64;

    /// <summary>This frame's squared distances within which a crowd animator is posed every frame and every second frame.</summary>
    internal float FullRateWithin2 { get; private set; } = float.PositiveInfinity;
    internal float HalfRateWithin2 { get; private set; } = float.PositiveInfinity;

    private float[] _near = new float[16];
    private int _phases;

    // Which of its frames a thinned animator poses on. Dealt in turn, so a crowd's every-fourth poses fall a quarter
    // on each frame; taken from the creation order, copies of one template (all the same size) would share one frame.
    internal int NextLodPhase() => _phases++ & 3;

    // Ranks the crowd in sight by distance to the camera: one sort a frame, and only when it is bigger than the budget.
    private void RankCrowd(int n)
    {
        int seen = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _walkA[i];
            if (!a.PosesByDistance || !a.isActiveAndEnabled) continue;
            float d2 = a._seen2 = a.SeenDistance2();
            if (float.IsPositiveInfinity(d2)) continue;
            _near[seen++] = d2;
        }
        FullRateWithin2 = HalfRateWithin2 = float.PositiveInfinity;
        if (seen <= FullRateBudget) return;
        Array.Sort(_near, 0, seen);
        FullRateWithin2 = _near[FullRateBudget - 1];
        if (seen > FullRateBudget + HalfRateBudget) HalfRateWithin2 = _near[FullRateBudget + HalfRateBudget - 1];
    }

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(Animation a) { if (!_players.Contains(a)) _players.Add(a); }
    internal void Remove(Animation a) => _players.Remove(a);

    public override void Animate(float dt)
    {
        float unscaled = Runtime.TimeState.unscaledDeltaTime;
        // Walk a copy: events and hooks may enable, disable or destroy animators.
        int n = _animators.Count;
        if (_walkA.Length < n)
        {
            _walkA = new Animator[Math.Max(n, _walkA.Length * 2)];
            // As many distances as animators: the ranking never grows while a crowd comes into sight.
            _near = new float[_walkA.Length];
        }
        _animators.CopyTo(_walkA);
        RankCrowd(n);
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
