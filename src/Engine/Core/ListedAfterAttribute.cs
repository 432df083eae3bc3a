namespace Quirelle.Engine.Core;

/// <summary>
/// Where a member stands when its type's members are listed (a dump, a JSON record): right
/// after the member named <see cref="Member"/>, wherever the two are declared. A flavour twin
/// marks the members it adds between those of the shared base; see <see cref="ListingOrder"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ListedAfterAttribute(string member) : Attribute
{
    public string Member { get; } = member;
}
