using System.Linq.Expressions;
using System.Reflection;

namespace ZentryStrike.Platform.Core;

/// <summary>
/// A method called by name (animation events, scene events, SendMessage), found once per type and bound to a
/// delegate then, so a call costs a delegate call and no reflection. Takes no parameter or one. Any thread.
/// </summary>
internal sealed class Message
{
    public readonly MethodInfo method;
    /// <summary>The one parameter's type; null for a method without one.</summary>
    public readonly Type? parameter;
    readonly Action<Behaviour, object?> call;
    /// <summary>What a missing argument is for a value-type parameter, boxed once.</summary>
    readonly object? missing;

    public Message(MethodInfo method)
    {
        this.method = method;
        var ps = method.GetParameters();
        parameter = ps.Length == 0 ? null : ps[0].ParameterType;
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var self = Expression.Convert(target, method.DeclaringType!);
        Expression body = parameter is null ? Expression.Call(self, method) : Expression.Call(self, method, Expression.Convert(arg, parameter));
        call = Expression.Lambda<Action<Behaviour, object?>>(body, target, arg).Compile();
        if (parameter is { IsValueType: true }) missing = Activator.CreateInstance(parameter);
    }

    public string Name => method.Name;

    /// <summary>Calls the method on <paramref name="target"/>, converting <paramref name="arg"/> to its parameter when it is of another type.</summary>
    public void Invoke(Behaviour target, object? arg)
    {
        if (parameter is null) call(target, null);
        else if (arg is null) call(target, missing);
        else call(target, parameter.IsInstanceOfType(arg) ? arg : EngineHost.ConvertArg(arg, parameter));
    }
}
