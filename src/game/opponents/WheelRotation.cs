namespace TarvelHero.Game;

/// <summary>A vehicle's wheel: 7 degrees about its own X axis per sixtieth of a second of game time, so it turns at the
/// same rate at any frame rate and stands still while the game is paused. A wheel nobody sees keeps count of its turn
/// and makes it up when it is next seen (turns about one axis add up), so a street of unseen traffic costs nothing.</summary>
public sealed class WheelRotation : Behaviour
{
    public const float DegreesPerTick = 7f;

    private Renderer? _tyre;
    private float _owed;

    public override void Start() => _tyre = GetComponentInChildren<Renderer>();

    public override void Update()
    {
        _owed += DegreesPerTick * 60f * Time.deltaTime;
        if (_owed == 0f || (_tyre is not null && !_tyre.isVisible)) return;
        transform.Rotate(_owed % 360f, 0f, 0f);
        _owed = 0f;
    }
}
