using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>Stages a show: staged like a business event, on the show stage.</summary>
public class State_Show : SingingStageDirector
{
    public static readonly Vector3[] Positions = DirectorKit.Positions((-3.86f, -3.24f), (-0.24f, -2.81f), (-7.2f, -2.75f), (3.41f, -2.52f), (-11.56f, -2.84f));

    public State_Show() : base(Positions) { }
}
