namespace Backstage.GameState;

/// <summary>Traits of the idols. Placeholder until the trait rules land.</summary>
public class IdentityManager
{
}
