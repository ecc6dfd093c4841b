namespace TarvelHero.Demos;

/// <summary>
/// Answers the puppets' animation events in the showcase with their sounds, standing in for the hero's and
/// the fighters' own components (which play the same sounds in the game).
/// </summary>
public sealed class ShowcaseSounds : Behaviour
{
    public AudioSource source = null!;
    public bool male = true;
    public int attackWindows;

    public void PunchPlayer() => attackWindows++;
    public void PunchPlayerfalse() => attackWindows--;
    public void KickPlayer() => attackWindows++;
    public void KickPlayerfalse() => attackWindows--;
    public void PlayerPunch() => source.PlayOneShot(SoundBank.Punch);
    public void JumpSoundP() => source.PlayOneShot(SoundBank.Jump);

    public void FncAttack(bool isOn)
    {
        if (isOn) source.PlayOneShot(SoundBank.Punch, 0.8f);
    }

    public void Kick() => source.PlayOneShot(SoundBank.Kick);
    public void Hit() => source.PlayOneShot(male ? SoundBank.HitMale : SoundBank.HitFemale);
    public void Die() => source.PlayOneShot(male ? SoundBank.DeathMale : SoundBank.DeathFemale);
}
