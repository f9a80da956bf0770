using System.Reflection;
using Glimmerdale.Game.Player;
using Xunit.Sdk;

namespace Glimmerdale.Tests.Shared;

/// <summary>
/// Gives every test a game state of its own before it runs, so that tests on other threads never see it and a
/// fixture started inside the test's awaits still leaves its state to the test. A test class whose constructor
/// already started a game keeps that one.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class OwnGameStateAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        if (!GameState.HasScope) GameState.BeginScope();
    }
}
