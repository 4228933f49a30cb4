using System.Runtime.CompilerServices;
using Backstage.Engine;

namespace Backstage.Tests;

internal static class TestRun
{
    /// <summary>A world ending while its test already fails an assertion keeps quiet about logged errors, so the assertion is what the run reports.</summary>
    [ModuleInitializer]
    internal static void Start() => ErrorWatch.IsTestFailure = e => e is Xunit.Sdk.XunitException;
}
