using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>Stages a business event: the idols sing (or now and then all dance), a crowd that grows with the rating.</summary>
public class State_Business : SingingStageDirector
{
    public static readonly Vector3[] Positions = DirectorKit.Positions((0f, -1.14f), (3.62f, -0.71f), (-3.7f, -2.72f), (7.27f, -0.42f), (-7.7f, -0.74f));

    public State_Business() : base(Positions) { }
}
