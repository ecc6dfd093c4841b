namespace TarvelHero.Content;

/// <summary>What the opponents add to the level scene: the hero's fist and kick volumes, and the city's walkers and traffic.</summary>
public static class OpponentsInLevel
{
    public static void Add(CityLayout city, HeroRefs hero)
    {
        HeroFists.Attach(hero, EffectTemplates.PunchSpark, EffectTemplates.KickSpark);
        CityLife.Build(city);
    }
}
