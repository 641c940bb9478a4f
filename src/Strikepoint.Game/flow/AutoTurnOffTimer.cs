namespace Strikepoint.Game.Flow;

/// <summary>The same switch as <see cref="AutoTurnOff"/> after a designer's number of seconds.</summary>
public sealed class AutoTurnOffTimer : AutoTurnOff
{
    internal float timer = 3f;

    protected override float Delay => timer;
}
