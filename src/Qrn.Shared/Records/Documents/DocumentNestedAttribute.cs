namespace Qrn.Shared.Records;

/// <summary>Marks a record that is stored as a map inside another document rather than as a document of its own.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DocumentNestedAttribute : Attribute
{
}
