namespace TarvelHero.Content;

/// <summary>
/// Shows where the nearest objective is: a ring over it while it is on screen, an arrow at the screen's edge
/// pointing its way while it is not, with the distance in metres beside either.
/// </summary>
public sealed class ObjectivePointer : Behaviour
{
    public Camera view = null!;
    public Transform player = null!;
    public RectTransform area = null!;
    public RectTransform arrow = null!, ring = null!;
    public Text distance = null!;

    private static readonly string[] Metres = new string[401];
    private int _shownMetres = -1;

    public override void LateUpdate()
    {
        var target = Nearest();
        bool any = target is not null;
        if (!any)
        {
            Show(false, false);
            return;
        }
        var at = target!.transform.position;
        var ct = view.transform;
        // Where the target lies for the camera: x right, y up, z ahead.
        var local = Vector3.Transform(at - ct.position, Quaternion.Inverse(ct.rotation));
        var v = local.Z > 0.1f ? view.WorldToViewportPoint(at) : new Vector3(-1f, -1f, 0f);
        var size = area.rect.size;
        bool onScreen = v.X > 0.04f && v.X < 0.96f && v.Y > 0.06f && v.Y < 0.9f;
        Vector2 pos;
        if (onScreen)
        {
            pos = new Vector2((v.X - 0.5f) * size.X, (v.Y - 0.5f) * size.Y);
            ring.anchoredPosition = pos;
        }
        else
        {
            // Behind the camera the arrow points down and to the side to turn to.
            var d = local.Z > 0.1f ? new Vector2(v.X - 0.5f, v.Y - 0.5f) : new Vector2(local.X, -MathF.Abs(local.Z));
            if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);   // straight behind: turn round
            // Onto an ellipse inside the screen's edge.
            float ex = size.X * 0.30f, ey = size.Y * (d.Y < 0f ? 0.18f : 0.28f);   // clear of the controls below
            float k = 1f / MathF.Sqrt(d.X * d.X / (ex * ex) + d.Y * d.Y / (ey * ey));
            pos = d * k;
            arrow.anchoredPosition = pos;
            arrow.localRotation = Quaternion.Euler(0f, 0f, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg);
        }
        Show(onScreen, !onScreen);
        distance.rectTransform.anchoredPosition = pos + new Vector2(0f, -44f);
        int m = Math.Min(Metres.Length - 1, (int)(Vector3.Distance(player.position, at) / 5f));
        if (m != _shownMetres)
        {
            _shownMetres = m;
            distance.text = Metres[m] ??= (m * 5).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
        }
    }

    private void Show(bool onRing, bool onArrow)
    {
        if (ring.gameObject.activeSelf != onRing) ring.gameObject.SetActive(onRing);
        if (arrow.gameObject.activeSelf != onArrow) arrow.gameObject.SetActive(onArrow);
        bool label = onRing || onArrow;
        if (distance.gameObject.activeSelf != label) distance.gameObject.SetActive(label);
    }

    private ObjectiveMark? Nearest()
    {
        ObjectiveMark? best = null;
        float bestD = float.MaxValue;
        var p = player.position;
        var marks = ObjectiveMark.Active;
        var scene = gameObject.scene;
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            // The list is the process's: other runtimes (tests side by side) keep their own marks in it.
            if (m == null || !m.isActiveAndEnabled || !ReferenceEquals(m.gameObject.scene, scene)) continue;
            float d = Vector3.DistanceSquared(m.transform.position, p);
            if (d < bestD) { bestD = d; best = m; }
        }
        return best;
    }
}
