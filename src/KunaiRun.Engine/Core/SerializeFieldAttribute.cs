namespace KunaiRun.Engine;

/// <summary>A private field that designers set in data and that copies of a template carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>A public field that is state, not designer data: not read from data, not copied.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }
