namespace Quirelle.Engine.Core;

/// <summary>Marks a non-public field as a setting: documents bind it and cloning copies it, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingAttribute : Attribute;

/// <summary>Marks a public member as working state: documents do not bind it and cloning does not copy it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSettingAttribute : Attribute;
