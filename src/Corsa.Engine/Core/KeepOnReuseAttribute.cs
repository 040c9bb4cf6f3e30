namespace Corsa.Engine.Core;

/// <summary>On a field of a behaviour: a reused copy of a pooled template keeps its own value instead of taking
/// the template's again (a buffer the component made for itself).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnReuseAttribute : Attribute { }
