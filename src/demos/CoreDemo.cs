namespace TarvelHero.Demos;

/// <summary>A small scene of spinning objects: shows that the frame loop runs.</summary>
public static class CoreDemo
{
    public static void Build(Scene scene)
    {
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject($"Spinner{i}");
            go.transform.position = new Vector3(i * 2f - 7f, 1f, 6f);
            go.AddComponent<Spinner>().speed = 30f + i * 15f;
        }
        new GameObject("Walker").AddComponent<DemoWalker>();
    }
}
