namespace Backstage.GameState;

/// <summary>Idol generation and growth. Placeholder until the idol rules land.</summary>
public class IdolManager
{
}
