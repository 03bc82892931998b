namespace ZentryStrike.Platform.Animation;

/// <summary>A named value of a controller that animators hold per instance and transitions test.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }

    /// <summary>Starting values of a fresh animator (only the one matching <see cref="type"/> is used).</summary>
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    public bool defaultBool { get; set; }
}
