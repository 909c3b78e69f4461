namespace Quillo.Framework;

/// <summary>
/// A bus listener: a method bound to its target. Two selectors are equal when they name the same method on the
/// same target, so a component removes its subscription with a selector built anew from the same method group.
/// A lambda that captures variables makes a new target each time and can only be removed through the same instance.
/// </summary>
public delegate void NkListenerSelector(NkEvent e);
