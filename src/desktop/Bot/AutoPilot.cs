using TarvelHero.Game;

namespace TarvelHero.Desktop;

/// <summary>
/// Plays the level on screen as a player would: it presses START on the briefing, then looks where to go (the
/// objective pointer, the map, the enemies in the street), turns the camera there with the mouse axes and walks
/// or flies with the stick, punches and kicks what it faces, and backs off when it is being hurt. It reaches the
/// game only through a scripted input source and pointer clicks on shown controls; it reads the hero's position,
/// flight and health and the camera's view as the screen shows them, and writes nothing.
/// </summary>
public sealed class AutoPilot : RuntimeSystem
{
    // On foot a fighter is walked up to from this far; beyond it the hero flies.
    private const float FightWalk = 16f, StrikeReach = 1.9f, CloseIn = 1.2f, GroundWalk = 7f, DoorWalk = 30f;

    private static readonly bool Debug = Environment.GetEnvironmentVariable("AUTOPLAY_DEBUG") == "1";
    private readonly ScriptedInputSource _input = new();
    private readonly BotSight _sight = new();
    private readonly BotCover _cover = new();
    private readonly System.Random _rng;
    private readonly bool _quitWhenDecided, _gamepad;
    private bool _added;

    private Scene? _scene;
    private GamePlayManager? _game;
    private Transform? _hero, _view;
    private FlyingBehaviour? _flight;
    private BasicOfBehaviour? _body;
    private ThirdPersonOrbitCamera? _camera;
    private int _lookedFor = -1000;

    private string? _click;
    private Transform? _target;
    private float _chasedSince, _best, _bestAt, _flyPressedAt = -10f, _climbUntil, _backOffUntil, _healthMark = 100f, _healthMarkAt;
    private float _decidedAt = -1f, _panelAt;
    private readonly Dictionary<Transform, float> _givenUp = new();

    /// <param name="seed">Seeds the bot's own choices (which blow, which way to dodge).</param>
    /// <param name="quitWhenDecided">Ends the game a moment after the level is won or lost (headless runs).</param>
    /// <param name="gamepad">Plays with a gamepad: sticks, face buttons and triggers as the binding table puts them, A on the briefing.</param>
    public AutoPilot(int seed, bool quitWhenDecided, bool gamepad = false)
    {
        _rng = new System.Random(seed);
        _quitWhenDecided = quitWhenDecided;
        _gamepad = gamepad;
    }

    // After the script player, before the input system polls its sources.
    public override int Order => -1990;

    public override void SceneLoaded(Scene scene)
    {
        _scene = null;
        _game = null;
        _start = null;
        _struck = null;
        _target = null;
        _givenUp.Clear();
        _cover.Clear();
        _decidedAt = -1f;
    }

    public override void BeginFrame()
    {
        if (!_added)
        {
            if (_gamepad) _input.Gamepad = Input.System.Bindings;
            Input.System.AddSource(_input);
            _added = true;
        }
        _input.ReleaseAll();
        if (!FindLevel()) return;
        var game = _game!;
        float now = Time.unscaledTime;
        if (game.Outcome != RunOutcome.Open)
        {
            Decided(game, now);
            return;
        }
        if (game.DesPnl.activeInHierarchy)
        {
            // START wakes once the text is out; a click on the text shows it all at once. Enter (the pad's A) does both.
            if (_gamepad)
            {
                if (Runtime.TimeState.frameCount % 10 == 0) _input.PressKey(KeyCode.Return);
                return;
            }
            _start ??= FindButton(game.DesPnl, "Desok");
            _briefing = true;
            return;
        }
        if (game.TutorialPnl.activeInHierarchy && game.TutorialButton.activeInHierarchy) _click = "TutorialButton";
        if (game.Pnl != "GamePnl" || _body!.IsDead) return;
        Play(Time.time);
    }

    public override void AfterUpdate()
    {
        // START is judged after the frame's updates: the typist switches it off in its first one.
        if (_briefing) _click = _start is not null && _start.IsInteractable() ? "Desok" : "DiscriptionText";
        // LATER's own click takes the prompt down only in the next frame's updates.
        if (_rate && _game!.RatePnl.activeInHierarchy) _click = "RateNo";
        _briefing = _rate = false;
        if (_click is null) return;
        EventSystem.ClickObject(Runtime, _click);
        _click = null;
    }

    private bool FindLevel()
    {
        var scene = Runtime.Scenes.activeScene;
        if (ReferenceEquals(scene, _scene) && _game != null) return true;
        int frame = Runtime.TimeState.frameCount;
        if (frame - _lookedFor < 30) return false;
        _lookedFor = frame;
        _scene = scene;
        _game = Component.FindObjectOfType<GamePlayManager>();
        if (_game is null || _game.Player is null) { _game = null; return false; }
        _hero = _game.Player.transform;
        _flight = _game.Player.GetComponent<FlyingBehaviour>();
        _body = _game.Player.GetComponent<BasicOfBehaviour>();
        _camera = Component.FindObjectOfType<ThirdPersonOrbitCamera>();
        _view = _camera?.transform;
        if (_flight is null || _body is null || _camera is null) { _game = null; return false; }
        return true;
    }

    private Button? _start;
    private bool _briefing, _rate;

    private static Button? FindButton(GameObject panel, string name)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>(true))
            if (b.gameObject.name == name) return b;
        return null;
    }

    private void Decided(GamePlayManager game, float now)
    {
        if (_decidedAt >= 0f)
        {
            // An even level asks for a rating before its panel; LATER answers it, as a player would, and books the win.
            if (game.RatePnl.activeInHierarchy) { _rate = true; _panelAt = now; return; }
            // The win's coins are booked when its panel shows: quit only once it has been up a moment.
            if (game.Pnl is "GamePnl" or "LoadingPnl") _panelAt = now;
            if (_quitWhenDecided && now - _panelAt > 0.5f) Runtime.RequestQuit();
            return;
        }
        _panelAt = now;
        _decidedAt = now;
        var row = LevelTable.Find(Settings.GetInt(ProgressKeys.LevelNumber, 1));
        float countdown = row?.Timer ?? 0f;
        Console.WriteLine(FormattableString.Invariant(
            $"autoplay: level {row?.Level ?? 0} {(game.Outcome == RunOutcome.Won ? "won" : "lost")} countdown {countdown:0} s, needed {countdown - game.Timer:0.0} s, health {GamePlayManager.Health:0}"));
    }

    private void Play(float now)
    {
        var hero = _hero!.position;
        bool flying = _flight!.Flying;
        _sight.Look(_scene!, hero);
        Hurt(now);

        var target = Choose(hero, now);
        if (target is null)
        {
            if (flying) Look(Vector3.UnitZ, 0f, flying: true);
            return;
        }
        var t = target.Value;
        var at = t.Where.position;
        float flat = Flat(at - hero);
        Progress(t.Where, flat, now);
        // Where the level gives no flight the fly control is not shown, and everything is walked.
        bool canFly = flying || _game!.Fly.activeInHierarchy;

        if (now < _backOffUntil && t.Enemy)
        {
            // Out of their reach: up into the air a moment, then back at them.
            if (!flying && canFly) { ToggleFlight(now); return; }
            if (!canFly)
            {
                Look(at - hero, 0f, false);
                _input.SetAxis("Vertical", -1f);
                _input.Hold("Run");
                return;
            }
            Look(Vector3.Normalize((hero - at) with { Y = 0f } + Vector3.UnitY * 2f), 0f, true);
            _input.SetAxis("Vertical", 1f);
            return;
        }
        if (Debug && Runtime.TimeState.frameCount % 20 == 0)
            Console.WriteLine(FormattableString.Invariant($"bot {now:0.0} {t.Where.name} flat {flat:0.0} dy {at.Y - hero.Y:0.0} fly {flying} hp {GamePlayManager.Health:0} eh {(t.Where.GetComponent<EnemyAIManager>()?.Health ?? -99)} back {now < _backOffUntil} climb {now < _climbUntil}"));
        bool ground = t.Enemy || t.Ground;
        float walk = t.Enemy ? FightWalk : GroundWalk;
        if (!canFly) { Walk(t, at, hero, flat, now); return; }
        if (Roofed(t, ref at, hero, flying, now)) return;
        flat = Flat(at - hero);
        if (ground && flat < walk && now > _climbUntil)
        {
            // Down to them: land where the ground under the hero is theirs; over a roof, fly off its edge first.
            float under = Physics.Raycast(hero, -Vector3.UnitY, out var floor, 300f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) ? hero.Y - floor.distance : float.MinValue;
            if (t.Enemy && flying && flat < 3f)
            {
                // Never drop onto their heads: out to one side, then down.
                var side = flat > 0.2f ? Vector3.Normalize((hero - at) with { Y = 0f }) : Vector3.UnitX;
                Fly(new Vector3(at.X, hero.Y, at.Z) + side * 5f, t.Where, hero, now);
                return;
            }
            if (under < at.Y + 2.5f)
            {
                if (flying) { ToggleFlight(now); return; }
                Walk(t, at, hero, flat, now);
                return;
            }
            if (!flying) { ToggleFlight(now); return; }
            var away = Flat(at - hero) > 0.5f ? Vector3.Normalize((at - hero) with { Y = 0f }) : Vector3.UnitZ;
            Fly(new Vector3(at.X, hero.Y, at.Z) + away * 4f, t.Where, hero, now);
            return;
        }
        if (!flying) { ToggleFlight(now); return; }
        Fly(ground ? at + new Vector3(0f, 1.5f, 0f) : at, t.Where, hero, now);
    }

    // Roofs: a target under one is reached through its opening and then on foot; a hero under one walks out before
    // flying off. True when this frame's input is given; otherwise `at` is where to head for (the opening, or the target).
    private bool Roofed(BotTarget t, ref Vector3 at, Vector3 hero, bool flying, float now)
    {
        bool under = !flying && BotCover.Covered(hero);
        if (t.Ground && !t.Enemy && _cover.DoorOf(t.Where) is { } door)
        {
            // Past the opening (nearer the target than it is) the hero walks on in; anywhere else it makes for it.
            float toDoor = Flat(door - hero);
            if (!under && (toDoor > 6f || Flat(at - hero) > Flat(at - door) - 0.5f) && toDoor > 1f)
            {
                // Out here the opening is an ordinary ground target; landed near it (a landing slides on), it is walked to.
                if (!flying && toDoor < DoorWalk) { Walk(t, door, hero, toDoor, now); return true; }
                at = door;
                return false;
            }
            if (flying) { ToggleFlight(now); return true; }
            Walk(t, at, hero, Flat(at - hero), now);
            return true;
        }
        // A fight on foot goes on where it is (under a tree or a shelter, say); the way out is for taking off.
        if (under && !(t.Enemy && Flat(at - hero) < FightWalk) && _cover.ExitFrom(hero, now) is { } exit)
        {
            Walk(t, exit, hero, Flat(exit - hero), now);
            return true;
        }
        return false;
    }

    // Whatever is nearest, counting a fight a little nearer (the fighters come to the hero anyway); a chosen target
    // is kept until another is clearly closer, so the hero does not dither between two.
    private BotTarget? Choose(Vector3 hero, float now)
    {
        var list = _sight.Targets;
        BotTarget? best = null, current = null;
        float bestCost = float.MaxValue;
        if (_sight.HealthPickups.Count > 0 && GamePlayManager.Health < 40f)
        {
            var heal = Nearest(_sight.HealthPickups, hero);
            if (heal is not null) return new BotTarget(heal, false, true);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (_givenUp.TryGetValue(t.Where, out float until) && now < until) continue;
            var d = t.Where.position - hero;
            float cost = d.Length() * (t.Enemy ? 0.8f : 1f);
            if (ReferenceEquals(t.Where, _target)) { current = t; cost *= 0.6f; }
            if (cost < bestCost) { bestCost = cost; best = t; }
        }
        if (best is null && list.Count > 0) _givenUp.Clear();   // everything was given up on: try them all again
        return best ?? current;
    }

    private static Transform? Nearest(List<Transform> list, Vector3 hero)
    {
        Transform? best = null;
        float bd = float.MaxValue;
        foreach (var t in list)
        {
            float d = Vector3.DistanceSquared(t.position, hero);
            if (d < bd) { bd = d; best = t; }
        }
        return best;
    }

    // Tracks how close the hero has come to the target; no gain for a while means climb out, then give it up.
    private void Progress(Transform target, float distance, float now)
    {
        if (!ReferenceEquals(target, _target))
        {
            _target = target;
            _chasedSince = _bestAt = now;
            _best = distance;
            return;
        }
        if (distance < _best - 1f) { _best = distance; _bestAt = now; }
        // Standing at a fighter or over a target is not being stuck.
        if (distance < 4f) _bestAt = now;
        if (now - _bestAt > 4f && now > _climbUntil)
        {
            _climbUntil = now + 2f;   // stuck against something: rise above it
            _bestAt = now;
        }
        if (now - _chasedSince > 40f)
        {
            _givenUp[target] = now + 30f;
            _target = null;
        }
    }

    // Losing health fast means the hero is outnumbered: back off a moment, then go again.
    private void Hurt(float now)
    {
        float h = GamePlayManager.Health;
        if (h > _healthMark || now - _healthMarkAt > 3f) { _healthMark = h; _healthMarkAt = now; }
        if (_healthMark - h >= 12f)
        {
            _backOffUntil = now + 1.2f;
            _healthMark = h;
            _healthMarkAt = now;
        }
    }

    private readonly List<Vector3> _route = new(128);
    private int _routeNext;
    private Vector3 _routeGoal;
    private float _routeAt = -10f;
    private NavigationSystem? _nav;

    // The next corner of a walking route to the goal, planned on the navigation grid as a player reads the map's
    // streets; planned again when the goal moves or every few seconds.
    private Vector3 WalkPoint(Vector3 hero, Vector3 goal, float now)
    {
        if (Flat(goal - hero) < 4f) return goal;
        if (_route.Count == 0 || Flat(goal - _routeGoal) > 2f || now - _routeAt > 3f)
        {
            _nav ??= Runtime.GetSystem<NavigationSystem>();
            _routeGoal = goal;
            _routeAt = now;
            _routeNext = 1;
            if (!_nav.FindRoute(hero, goal, _route)) return goal;
        }
        while (_routeNext < _route.Count - 1 && Flat(_route[_routeNext] - hero) < 1.5f) _routeNext++;
        return _routeNext < _route.Count ? _route[_routeNext] : goal;
    }

    private void Walk(BotTarget t, Vector3 at, Vector3 hero, float flat, float now)
    {
        var next = WalkPoint(hero, at, now);
        Look(next - hero, -10f, flying: false);
        if (t.Enemy && flat < 2f && at.Y - hero.Y < -1.2f)
        {
            // Standing on them (they crowd in under a hero coming down): off into the air, a blow cannot reach down.
            if (_game!.Fly.activeInHierarchy) { ToggleFlight(now); return; }
            Look(at - hero, -10f, flying: false);
            _input.SetAxis("Vertical", -1f);
            _input.Press("Jump");
            return;
        }
        if (t.Enemy && flat < StrikeReach && !Landing(t.Where, now))
        {
            // Blows that do not land (the hero up on a fountain's rim, a fighter half behind a post): step back out
            // and come at them again from the open ground they follow the hero onto.
            Look(at - hero, -10f, flying: false);
            _input.SetAxis("Vertical", -1f);
            _input.Hold("Run");
            return;
        }
        if (t.Enemy && flat < StrikeReach)
        {
            // Close enough: keep turning to them with a touch of stick (pressing in while out of fist's reach), and strike.
            _input.SetAxis("Vertical", flat > CloseIn ? 0.6f : 0.15f);
            if (now >= _nextBlowAt)
            {
                // Mostly punches: the short swing lands before a fighter's blow cuts it off. The longer kick is cut off
                // so often (kicking alone won fewer than half of the fighting levels) that it only follows every
                // fourth punch that landed, while the fighter still reels.
                _input.PressKey(now - _landedAt < 0.25f && ++_kicks % 4 == 0 ? KeyCode.K : KeyCode.P);
                _nextBlowAt = now + 0.3f + (float)_rng.NextDouble() * 0.2f;
            }
            return;
        }
        _input.SetAxis("Vertical", 1f);
        if (flat > 12f) _input.Hold("Sprint");
        else if (flat > 4f) _input.Hold("Run");
    }

    private float _nextBlowAt;
    private int _kicks;
    private Transform? _struck;
    private EnemyAIManager? _struckAI;
    private float _struckHealth, _landedAt, _stepBackUntil, _inReachAt = -10f;

    // False while the hero steps back because its blows stopped landing: nothing has knocked the fighter's
    // health (what the hit reaction and the spark show) for a few seconds of striking.
    private bool Landing(Transform enemy, float now)
    {
        if (now < _stepBackUntil) return false;
        // A new fighter, or the same one come back to after a while away, starts its count afresh.
        if (!ReferenceEquals(enemy, _struck) || now - _inReachAt > 0.5f)
        {
            _struck = enemy;
            _struckAI = enemy.GetComponent<EnemyAIManager>();
            _struckHealth = _struckAI?.Health ?? 0f;
            _landedAt = now;
        }
        _inReachAt = now;
        float health = _struckAI?.Health ?? 0f;
        if (health < _struckHealth) _landedAt = now;
        _struckHealth = health;
        if (now - _landedAt < 3f) return true;
        _stepBackUntil = now + 0.8f;
        _landedAt = _stepBackUntil;
        return false;
    }

    private void Fly(Vector3 aim, Transform target, Vector3 hero, float now)
    {
        var d = aim - hero;
        float dist = d.Length();
        if (dist < 1e-3f) return;
        var dir = d / dist;
        var flatDir = Flat(d) > 1e-3f ? Vector3.Normalize(new Vector3(d.X, 0f, d.Z)) : Vector3.UnitZ;
        // Something in the way (a building, a tree): go over it.
        // The target itself (a fighter's body) is not in the way of reaching it.
        bool blocked = dist > 4f && Physics.Raycast(hero + dir * 1.5f, dir, out var hit, MathF.Min(dist - 3f, 35f), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && !hit.collider.transform.IsChildOf(target);
        // Going down past a roof's edge: out over the street first, unless a wall stands there too (a building
        // between the hero and a target below), which is flown over like anything else in the way.
        if (blocked && dir.Y < -0.3f && !Physics.Raycast(hero, flatDir, 4f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            dir = flatDir;
        else
        {
            if (blocked) _climbUntil = MathF.Max(_climbUntil, now + 0.5f);
            if (now < _climbUntil) dir = Vector3.Normalize(flatDir * 0.5f + Vector3.UnitY * 0.87f);
        }
        bool aligned = Look(dir, 0f, flying: true);
        float thrust = aligned ? Math.Clamp(dist / 12f, 0.35f, 1f) : 0.2f;
        _input.SetAxis("Vertical", thrust);
        if (aligned && dist > 40f) _input.Hold("Sprint");
    }

    private void ToggleFlight(float now)
    {
        if (now - _flyPressedAt < 0.6f) return;
        _flyPressedAt = now;
        _input.Press("Fly");
    }

    /// <summary>Turns the camera toward <paramref name="dir"/> with the mouse axes; true once it looks about that way.</summary>
    private bool Look(Vector3 dir, float pitchOnFoot, bool flying)
    {
        var cam = _camera!;
        float yawWant = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        float len = dir.Length();
        float pitchWant = flying && len > 1e-4f ? MathF.Asin(Math.Clamp(dir.Y / len, -1f, 1f)) * Mathf.Rad2Deg : pitchOnFoot;
        pitchWant = Math.Clamp(pitchWant, flying ? -55f : -25f, flying ? 55f : 25f);
        float dyaw = Mathf.DeltaAngle(cam.AngleH, yawWant), dpitch = pitchWant - cam.AngleV;
        // Half the error a frame: the camera turns 400 degrees a second at full deflection.
        float perUnit = cam.horizontalAimingSpeed * MathF.Max(Time.unscaledDeltaTime, 1f / 240f);
        _input.SetAxis("Mouse X", Math.Clamp(dyaw * 0.5f / perUnit, -1f, 1f));
        _input.SetAxis("Mouse Y", Math.Clamp(dpitch * 0.5f / perUnit, -1f, 1f));
        return MathF.Abs(dyaw) < 25f && MathF.Abs(dpitch) < 25f;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
