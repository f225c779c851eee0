namespace TeenPatti.Engine;

/// <summary>
/// A place in the lifecycle's list of active components. A struct, so storing a component in the list needs no
/// check of the array's element type (components are of many types and the list changes on every show and hide).
/// </summary>
internal readonly record struct ActiveEntry(Component? Component);
