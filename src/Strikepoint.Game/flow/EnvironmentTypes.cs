namespace Strikepoint.Game.Flow;

/// <summary>The looks a level can take: day, night, sunset, rain, or a random one of the first three.</summary>
public enum EnvironmentTypes
{
    Dia = 0,
    Noche = 1,
    Atardecer = 2,
    Lluvia = 3,
    Random = 4,
}
