using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>Stages a promotion interview: one idol answers while the others wait seated.</summary>
public class State_PR : SeatedTalkDirector
{
    public const int Guests = 6;
    public const int Bubbles = 6;
    public static readonly Vector3[] Positions = DirectorKit.Positions((-12.53f, -6.51f), (-10.06f, -6.05f), (-7.43f, -5.8f), (-4.8f, -5.47f), (-2.43f, -5.1f));

    public State_PR() : base(Positions, AudienceBands.Fixed(Guests, Bubbles), WorkComments.Promotion()) { }
}
