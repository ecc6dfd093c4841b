/*
 * Takes the target's yaw each frame, cuts it to whole degrees and places the four letters from
 * that number. Start fills a missing Target from a Km_MiniMaps on the same object, and Update
 * falls back to the compass's own transform when there is still none. Awake registers Grade and
 * the letter positions as probes.
 */
namespace TarvelHero.Game;

/// <summary>
/// The compass strip: slides the letters N, E, S, W sideways, two strip units per degree, so the heading the
/// target faces sits at the strip's centre.
/// </summary>
public sealed class Km_CompassMM : Behaviour
{
    public Transform? Target;
    public RectTransform? CompassRoot;
    public RectTransform? North;
    public RectTransform? South;
    public RectTransform? East;
    public RectTransform? West;
    public int Grade;
    public int Opposite;
    public Transform? t;

    public Transform m_Transform => t ??= transform;

    public override void Awake()
    {
        var probes = Runtime.Require.Probes;
        probes.Register("compass.grade", () => Grade);
        probes.Register("compass.letters", () => new[] { X(North), X(East), X(South), X(West) });
    }

    private static float X(RectTransform? r) => r is not null ? r.anchoredPosition.X : float.NaN;

    public override void Start()
    {
        if (Target is null && GetComponent<Km_MiniMaps>() is { } map) Target = map.Target;
    }

    public override void Update()
    {
        float y = (Target ?? m_Transform).eulerAngles.Y;
        Opposite = (int)MathF.Abs(y);
        if (Opposite > 360) Opposite %= 360;
        // Signed heading from -179 to 180, so North stays near the centre on both sides of zero: a
        // yaw of 350 gives -10 and puts North at 20.
        Grade = Opposite > 180 ? Opposite - 360 : Opposite;
        if (CompassRoot is null) return;
        float half = CompassRoot.rect.width / 2f;
        Place(North, half - 2f * Grade - half);
        Place(East, half - 2f * Grade + 180f - half);
        // South and West use the unsigned angle instead: at 270 degrees West lands at 540 - 2 ·
        // 270 = 0 and South at -180.
        Place(South, half - 2f * Opposite + 360f - half);
        Place(West, half - 2f * Opposite + 540f - half);
    }

    private static void Place(RectTransform? letter, float x)
    {
        if (letter is not null) letter.anchoredPosition = new Vector2(x, 0f);
    }
}
