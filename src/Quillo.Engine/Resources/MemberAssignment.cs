namespace Quillo.Engine.Resources;

/// <summary>One member value of a component template.</summary>
internal readonly record struct MemberAssignment(MemberBinding Member, ValueSource Value);
