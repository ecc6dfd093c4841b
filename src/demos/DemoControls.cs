/*
 * Button handlers flip the live camera and fog settings directly, keeping no on/off copy here.
 */
namespace TarvelHero.Demos;

/// <summary>The demo panel's button operations.</summary>
public sealed class DemoControls : Behaviour
{
    public Camera? insetCamera;
    public GameObject? insetView;

    public void ToggleInset()
    {
        if (insetCamera is null) return;
        insetCamera.enabled = !insetCamera.enabled;
        // Takes the camera's new state, so a view that started out of step falls into line.
        insetView?.SetActive(insetCamera.enabled);
    }

    public void ToggleFog() => RenderSettings.fog = !RenderSettings.fog;
}
