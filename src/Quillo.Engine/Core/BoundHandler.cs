using System.Reflection;

namespace Quillo.Engine.Core;

/// <summary>
/// A button handler bound by name in a screen resource ("QuilloResultComponent.ClaimClicked"): the component on
/// the instantiated tree and its parameterless method, resolved when the resource is loaded.
/// </summary>
public sealed class BoundHandler
{
    public BoundHandler(Component target, MethodInfo method)
    {
        Target = target;
        Method = method;
    }

    /// <summary>A handler that calls code directly (screens built in code, tests).</summary>
    public BoundHandler(Action action)
    {
        Action = action;
    }

    public Component? Target { get; }
    public MethodInfo? Method { get; }
    public Action? Action { get; }

    public void Invoke()
    {
        try
        {
            if (Action != null) Action();
            else if (Target.IsAlive()) Method!.Invoke(Target, null);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"handler {Method?.DeclaringType?.Name}.{Method?.Name}");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "handler");
        }
    }

    public override string ToString() => Method != null ? $"{Method.DeclaringType?.Name}.{Method.Name}" : "action";
}
