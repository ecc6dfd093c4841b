namespace TarvelHero.Platform;

/// <summary>The ears of the scene. Its static volume scales every sound of the running game (0..1); pause holds them all.</summary>
public sealed class AudioListener : Behaviour
{
    public static float volume
    {
        get => Runtime.Require.GetSystem<AudioSystem>().ListenerVolume;
        set => Runtime.Require.GetSystem<AudioSystem>().ListenerVolume = value;
    }

    public static bool pause
    {
        get => Runtime.Require.GetSystem<AudioSystem>().Paused;
        set => Runtime.Require.GetSystem<AudioSystem>().Paused = value;
    }
}
