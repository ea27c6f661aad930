namespace Relicfall.Engine.Content;

/// <summary>
/// Lets content set a non-public field or property, so a behaviour can keep its configuration
/// private and still have it set from scene files. Public fields and public settable properties
/// need no attribute.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingAttribute : Attribute;
