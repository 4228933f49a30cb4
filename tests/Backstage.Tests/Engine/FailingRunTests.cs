/*
 * Checks that an exception or logged error which the engine swallows still fails the test that ran
 * the game. Thrower and a button raise exceptions at four points, Throw drives a world through ten
 * frames, and the test then disposes that world, since Dispose is where the collected errors
 * surface as a LoggedErrorException. An error announced through ExpectError is forgiven, while one
 * announced that does not come is a failure too. The last test holds a bare HeadlessHost to the
 * same rule, strict and not strict.
 */
using System.Collections;
using Backstage.Engine;

namespace Backstage.Tests.Engine;

/// <summary>The engine catches what game code throws and the game goes on; the test around it must fail all the same.</summary>
[Collection("Engine")]
public sealed class FailingRunTests
{
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns, so it is read from Start onwards; an Awake would
        /// still see the empty string.
        /// </summary>
        public string where = "";
        protected override void Update()
        {
            if (where == "update") throw new NullReferenceException("update threw");
        }

        protected override void Start()
        {
            if (where == "routine") StartCoroutine(Routine());
            if (where == "delayed call") Invoke(() => throw new NullReferenceException("delayed call threw"), 0.05f);
        }

        private IEnumerator Routine()
        {
            yield return null;
            throw new NullReferenceException("routine threw");
        }
    }

    /// <summary>Runs a few frames in which game code throws where told; the game itself goes on.</summary>
    private static void Throw(GameWorld w, string where)
    {
        var canvas = UiFactory.Canvas();
        var button = UiFactory.Button("Go", canvas.transform, "가기", Vector2.zero, new Vector2(200, 80),
            () => throw new NullReferenceException("tap handler threw"));
        new GameObject("thrower").AddComponent<Thrower>().where = where;
        if (where == "tap handler") w.Tap(button);
        // Ten frames must cover Start, the routine's second step and the 0.05 delay; with too few,
        // the delayed throw would not come.
        w.Step(10);
        Assert.True(button.gameObject.activeInHierarchy);   // the game did not stop
    }

    /// <summary>
    /// Each case name also begins its exception message, "update" giving "update threw", so the two
    /// must be renamed together.
    /// </summary>
    [Theory]
    [InlineData("tap handler")]
    [InlineData("update")]
    [InlineData("routine")]
    [InlineData("delayed call")]
    public void A_throw_the_engine_caught_fails_the_world_unless_the_test_expects_it(string where)
    {
        var w = new GameWorld();
        Throw(w, where);
        var e = Assert.Throws<LoggedErrorException>(w.Dispose);
        Assert.Contains(where + " threw", e.Message);
        Assert.Contains("NullReferenceException", e.Message);

        // The same throw, announced beforehand: the pass is that Dispose returns.
        var expecting = new GameWorld();
        expecting.ExpectError(where + " threw");
        Throw(expecting, where);
        expecting.Dispose();
    }

    [Fact]
    public void An_expected_error_that_never_comes_fails_the_world_and_warnings_do_not()
    {
        var w = new GameWorld();
        w.ExpectError("tap handler threw");
        Log.Warn("a warning is no fault");
        var e = Assert.Throws<LoggedErrorException>(w.Dispose);
        Assert.Contains("never came: \"tap handler threw\"", e.Message);
    }

    [Fact]
    public void A_strict_host_fails_on_a_logged_error_and_the_games_own_host_goes_on()
    {
        var strict = new HeadlessHost();
        Log.Error("the save could not be written");
        Assert.Contains("the save could not be written", Assert.Throws<LoggedErrorException>(strict.Dispose).Message);

        var loose = new HeadlessHost(strict: false);
        Log.Error("the save could not be written");
        loose.Dispose();
    }
}

