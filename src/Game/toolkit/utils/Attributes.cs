// Marks read by the editor's tools; they change nothing while the game runs.

/// <summary>The inspector offers the method as a button.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ShowButtonAttribute : Attribute
{
}

[Flags]
public enum AutoRefTargetType
{
    Undefined = 0,
    Self = 1,
    Parent = 2,
    Children = 4,
    Siblings = 8,
    Scene = 16,
    NamedGameObjects = 32,
}

/// <summary>The editor fills the field's reference by itself, from where the target type says.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AutoRefAttribute : Attribute
{
    public AutoRefTargetType m_eTargetType;
    public List<string>? m_astrGameObjectNames;

    public AutoRefAttribute()
    {
        m_eTargetType = AutoRefTargetType.Self;
    }

    public AutoRefAttribute(AutoRefTargetType targetType, string[]? names = null)
    {
        m_eTargetType = targetType;
        m_astrGameObjectNames = names == null ? null : new List<string>(names);
    }

    public AutoRefTargetType TargetType => m_eTargetType;

    public IReadOnlyList<string>? Names => m_astrGameObjectNames;
}

/// <summary>Asks the editor to run the component after the target type.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ExecuteAfterAttribute : Attribute
{
    public Type targetType;
    public int orderIncrease;

    public ExecuteAfterAttribute(Type targetType)
    {
        this.targetType = targetType;
        orderIncrease = 10;
    }

    public Type TargetType => targetType;
}

/// <summary>Asks the editor to run the component before the target type.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ExecuteBeforeAttribute : Attribute
{
    public Type targetType;
    public int orderDecrease;

    public ExecuteBeforeAttribute(Type targetType)
    {
        this.targetType = targetType;
        orderDecrease = 10;
    }

    public Type TargetType => targetType;
}
