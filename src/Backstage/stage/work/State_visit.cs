using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>Stages a guest visit to a radio show: one idol talks while the others wait seated.</summary>
public class State_visit : SeatedTalkDirector
{
    public const int Guests = 8;
    public const int Bubbles = 7;
    public static readonly Vector3[] Positions = DirectorKit.Positions((-0.54f, -5.63f), (-2.73f, -5.63f), (-6.18f, -5.69f), (8.59f, -5.69f), (5.14f, -5.53f));

    public State_visit() : base(Positions, AudienceBands.Fixed(Guests, Bubbles), WorkComments.Visit()) { }
}
