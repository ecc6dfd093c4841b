/*
 * Plays a scripted flight in three stages, counted in Update calls rather than seconds. Start
 * finds the game manager and the hero's body, the second Update dismisses the briefing, and the
 * third has Plan turn kind into a list of target points. From then on Update places the hero along
 * the current step, and Next moves on to the following one. kind has to be set before the third
 * Update; when the steps run out the hero stays where the last one ended.
 */
namespace TarvelHero.Demos;

/// <summary>
/// Closes the briefing, then carries the hero from the south into the demo's objective (and, for the bag and the
/// hospital, first through the step before it), frame by frame so screenshots land on the same moment every run.
/// </summary>
public sealed class MissionDemoDirector : Behaviour
{
    public string kind = "checkpoint";
    public int approachFrames = 60;

    private GamePlayManager _gm = null!;
    private Rigidbody _body = null!;
    private int _frame;
    private readonly List<(Vector3 at, bool glide)> _steps = new();
    private int _step = -1, _stepFrame;
    private Vector3 _from;

    public override void Start()
    {
        _gm = FindObjectOfType<GamePlayManager>()!;
        _body = GameObject.FindWithTag("Player")!.GetComponent<Rigidbody>()!;
    }

    public override void Update()
    {
        _frame++;
        if (_frame == 2)
        {
            FindObjectOfType<Type_Writer>()?.Skip();
            _gm.Desok();
        }
        if (_frame == 3) Plan();
        if (_frame < 3 || _step >= _steps.Count) return;
        // With approachFrames at 60 a glide runs step frames 0 to 80, arriving at 60 and holding;
        // a jump is held for frames 0 to 8. Testing _step < 0 first keeps the list from being
        // indexed at -1.
        if (_step < 0 || _stepFrame > (_steps[_step].glide ? approachFrames + 20 : 8)) Next();
        // Next may just have stepped past the end, at once if Plan added nothing for this kind.
        if (_step >= _steps.Count) return;
        var (at, glide) = _steps[_step];
        float t = glide ? Mathf.Clamp01(_stepFrame / (float)approachFrames) : 1f;
        // The path ends 1.5 past the target so the hero passes through it: halfway, z is 6.25
        // short of it.
        var p = Vector3.Lerp(_from, at + new Vector3(0f, 0f, 1.5f), t);
        _body.position = p;
        _body.transform.position = p;
        _body.transform.rotation = Quaternion.Identity;
        _stepFrame++;
    }

    private void Next()
    {
        _step++;
        _stepFrame = 0;
        // Every step starts 14 to the south; the water one also starts 6 higher, so the hero comes
        // down into it.
        if (_step < _steps.Count) _from = _steps[_step].at - new Vector3(0f, kind == "water" ? -6f : 0f, 14f);
    }

    private void Plan()
    {
        // Kinematic, so gravity and collisions don't pull the body off the positions Update
        // writes.
        _body.isKinematic = true;
        var root = _gm.LevelRoot(Settings.GetInt(ProgressKeys.LevelNumber, 0));
        Vector3 First<T>() where T : Component => root.GetComponentInChildren<T>()!.transform.position;
        Vector3 Tagged(string tag) => GameObject.FindWithTag(tag)!.transform.position;
        switch (kind)
        {
            case "checkpoint": _steps.Add((First<ParticlesManage>(), true)); break;
            case "ring": _steps.Add((FacingCamera(root.GetComponentsInChildren<RingsManager>()), true)); break;
            case "coin": _steps.Add((First<ParticlesManage>(), true)); break;
            case "bomb": _steps.Add((Tagged("Bomb"), true)); break;
            case "bag":
                _steps.Add((Tagged("Bomb"), false));
                // The true argument lets the search find the object while it is still inactive.
                _steps.Add((root.GetComponentInChildren<BombDefuseScr>(true)!.transform.position, true));
                break;
            case "citizen": _steps.Add((Tagged("Rescue"), true)); break;
            case "health": _steps.Add((First<HealthPlayer>(), true)); break;
            case "hospital":
                _steps.Add((Tagged("Rescue"), false));
                _steps.Add((Nearest(root.GetComponentsInChildren<HospitalLevel>(true)), true));
                break;
            case "water":
                var water = GameObject.Find("Water")!.GetComponent<BoxCollider>()!.bounds;
                _steps.Add((new Vector3(_body.position.X + 20f, water.max.Y - 0.5f, water.center.Z), true));
                break;
        }
    }

    // The camera looks along +Z: the ring that faces it most is seen face on as the hero flies through.
    private static Vector3 FacingCamera(RingsManager[] rings)
    {
        // Needs at least one ring. The sign of Z is ignored, so a ring turned straight away counts
        // as facing too, and a tie keeps the earlier one.
        var best = rings[0];
        foreach (var r in rings)
            if (MathF.Abs(r.transform.forward.Z) > MathF.Abs(best.transform.forward.Z)) best = r;
        return best.transform.position;
    }

    private Vector3 Nearest(HospitalLevel[] drops)
    {
        var best = drops[0].transform.position;
        foreach (var d in drops)
            if (Vector3.Distance(d.transform.position, _body.position) < Vector3.Distance(best, _body.position)) best = d.transform.position;
        return best;
    }
}
