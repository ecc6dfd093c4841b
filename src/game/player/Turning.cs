namespace TarvelHero.Game;

/// <summary>One turning step of a body toward a facing, shared by the behaviours and the manager.</summary>
internal static class Turning
{
    // The flying pose: the body pitched forward so its head leads along the flight.
    private static readonly Quaternion HeadFirst = Quaternion.Euler(90f, 0f, 0f);

    /// <summary>
    /// Turns <paramref name="body"/> toward looking along <paramref name="direction"/> (world up), by the factor
    /// <paramref name="rate"/> × the step time; <paramref name="headFirst"/> pitches it into the flying pose.
    /// </summary>
    public static void Toward(Rigidbody body, Vector3 direction, float rate, bool headFirst = false)
    {
        var wanted = Quaternion.LookRotation(direction, Vector3.up);
        if (headFirst) wanted *= HeadFirst;
        body.MoveRotation(Quaternion.SlerpClamped(body.rotation, wanted, rate * Time.deltaTime));
    }
}
