namespace TarvelHero.Game;

/// <summary>
/// What tells an enemy fighter from a police fighter; everything else about them is the same state machine.
/// Distances are squared, heights are world heights of the target's position.
/// </summary>
public sealed record FighterVariant(
    string Kind,
    bool IdleKickPunch,
    float ChaseMin,
    float ChaseMax,
    float StrikeReach,
    float FirstBandMin,
    float FirstBandMax,
    int DeathCapsuleAxis,
    Vector3? DeathCapsuleCenter,
    float? DeathCapsuleHeight)
{
    /// <summary>Squared distance from which a fighter stands idle.</summary>
    public const float IdleFrom = 500f;
    public const float SecondBandMin = 29f, SecondBandMax = 32f, ThirdBandMin = 35f, ThirdBandMax = 38f;

    public static readonly FighterVariant Enemy = new("enemy", IdleKickPunch: false, ChaseMin: 1f, ChaseMax: 150f, StrikeReach: 1f,
        FirstBandMin: 9f, FirstBandMax: 25f, DeathCapsuleAxis: 2, DeathCapsuleCenter: null, DeathCapsuleHeight: null);

    public static readonly FighterVariant Police = new("police", IdleKickPunch: true, ChaseMin: 0.6f, ChaseMax: 50f, StrikeReach: 0.6f,
        FirstBandMin: 9f, FirstBandMax: 14f, DeathCapsuleAxis: 0, DeathCapsuleCenter: new Vector3(0f, 1.38f, 0f), DeathCapsuleHeight: 0.8f);

    /// <summary>Whether a target at world height <paramref name="y"/> can be reached: all three bands are open at both ends.</summary>
    public bool InHeightBands(float y) =>
        (y > FirstBandMin && y < FirstBandMax) || (y > SecondBandMin && y < SecondBandMax) || (y > ThirdBandMin && y < ThirdBandMax);
}
