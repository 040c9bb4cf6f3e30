namespace Corsa.Engine.Core;

/// <summary>
/// The place of a behaviour class in the order of the hooks: every behaviour of a lower order gets its Start,
/// FixedUpdate, Update, LateUpdate and contacts before those of a higher one, in every scene. Behaviours of one
/// order keep the order in which they woke (for contacts: the order of the components on their object).
/// Classes without the attribute have order 0; it is inherited.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
