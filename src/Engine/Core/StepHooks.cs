using System.Reflection;

namespace TeenPatti.Engine;

/// <summary>
/// Whether components of type <typeparamref name="T"/> have a fixed-step or frame hook of their own (declared by
/// the type or a base between it and <see cref="Component"/>). Only those join the loop's list of active components:
/// for the rest the loop's calls would do nothing. Found once per type.
/// </summary>
internal static class StepHooks<T> where T : Component
{
    public static readonly bool Present = Declared("OnFixedStep") || Declared("OnFrame");

    private static bool Declared(string hook) =>
        typeof(T).GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, [typeof(float)]) is not { } method
        || method.DeclaringType != typeof(Component);
}
