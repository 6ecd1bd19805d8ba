namespace Zibor.Engine.Core;

/// <summary>A component whose drawing can fade (sprites, images, texts, canvas groups); opacity tweens drive it.</summary>
public interface IOpacity
{
    float Opacity { get; set; }
}
