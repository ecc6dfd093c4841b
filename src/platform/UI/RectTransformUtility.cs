namespace TarvelHero.Platform;

/// <summary>Screen-point questions about interface rectangles (overlay canvases: screen pixels, origin bottom-left).</summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        rect.SyncChain();
        return rect.ComputeQuad().Contains(screenPoint);
    }

    /// <summary>The point in the rectangle's own space (pivot at the origin); false for a rectangle without area.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        rect.SyncChain();
        var r = rect.rect;
        if (!rect.ComputeQuad().ToUnit(screenPoint, out var uv)) { localPoint = default; return false; }
        localPoint = new Vector2(r.x + uv.X * r.width, r.y + uv.Y * r.height);
        return true;
    }

    /// <summary>The screen point of a world point (overlay canvases are in screen pixels already).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}

/// <summary>Reaches an element's rectangle from its transform.</summary>
public static class RectTransformExtensions
{
    extension(Transform t)
    {
        /// <summary>The RectTransform beside this transform, or null.</summary>
        public RectTransform? rectTransform => t.gameObject.GetComponent<RectTransform>();
    }

    extension(GameObject g)
    {
        /// <summary>The object's RectTransform, added when it has none.</summary>
        public RectTransform RequireRect() => g.GetComponent<RectTransform>() ?? g.AddComponent<RectTransform>();
    }
}
