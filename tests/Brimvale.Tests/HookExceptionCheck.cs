using System.Reflection;
using Brimvale.Engine.Core;
using Xunit.Sdk;

[assembly: Brimvale.Tests.FailOnHookExceptions]

namespace Brimvale.Tests;

/// <summary>
/// Fails every test during which game code called by the engine threw (a component hook, a routine, a handler),
/// even though the engine caught it and the test's own asserts passed. A test that throws on purpose says so with
/// <see cref="ExpectsHookExceptionsAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnHookExceptionsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        // The test host's start-up: the engine's and the game's modules, once per process.
        Brimvale.Game.GameModules.Install();
        HookExceptions.Clear();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        int thrown = HookExceptions.count;
        string first = HookExceptions.first;
        HookExceptions.Clear();
        if (thrown == 0 || methodUnderTest.IsDefined(typeof(ExpectsHookExceptionsAttribute))
            || methodUnderTest.DeclaringType?.IsDefined(typeof(ExpectsHookExceptionsAttribute)) == true) return;
        throw new XunitException(thrown + " exception(s) thrown in engine-called hooks; the first: " + first);
    }
}

/// <summary>Marks a test (or a class of tests) that makes hooks throw on purpose.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class ExpectsHookExceptionsAttribute : Attribute { }
