using System.Reflection;
using Xunit.Sdk;

namespace Curbside.Game.Tests;

/// <summary>
/// Puts the game's class-level state back to what a freshly started game has after every test
/// of the shared-state collection, so the next one starts from a fresh game (the first one
/// does anyway). Test classes without a collection of their own are in that collection (one per
/// assembly) and run one at a time; a class that names its own collection does not touch that
/// state and runs alongside.
/// </summary>
/// <remarks>
/// The reset comes after the test rather than before it because a test class may build its
/// scene in its constructor, which runs before anything that comes before the test.
/// </remarks>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshSharedStateAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
        if (InSharedCollection(methodUnderTest)) SharedState.Reset();
    }

    private static bool InSharedCollection(MethodInfo method) =>
        method.ReflectedType?.GetCustomAttribute<CollectionAttribute>() is null
        && method.DeclaringType?.GetCustomAttribute<CollectionAttribute>() is null;
}
