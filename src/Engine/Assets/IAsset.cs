namespace Quirelle.Engine.Assets;

/// <summary>A media asset (texture, sprite, audio clip, font, material, animation clip or controller).</summary>
public interface IAsset
{
    string Name { get; }
}
