using CubeTug.Engine.Core;

namespace CubeTug.Engine.Rendering;

/// <summary>
/// A full-screen pass that sits on a camera's object. After that camera has drawn the scene the
/// platform calls <see cref="OnRenderImage"/> on each enabled effect of the object, in component
/// order, and copies the image through the material it returns (its <c>shaderName</c> names the
/// platform's pass, its properties are the pass's uniforms). A null material passes the image on untouched.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    /// <summary>The material the image is copied through; null when its shader was not found.</summary>
    public Material? material;

    /// <summary>Writes the effect's fields into <see cref="material"/>.</summary>
    public virtual void SetParameters() { }

    /// <summary>Called by the platform once a frame after the camera rendered; returns the material to copy through, or null.</summary>
    public virtual Material? OnRenderImage()
    {
        SetParameters();
        return material;
    }

    /// <summary>A material built from the registered shader of that name, or null when none is registered.</summary>
    protected static Material? CreateMaterial(string shaderName)
    {
        var shader = Shader.Find(shaderName);
        return shader is null ? null : new Material(shader);
    }

    /// <summary>The enabled effects on a camera's object, in component order (the list is cleared first).</summary>
    public static void Collect(Camera camera, List<ImageEffect> results)
    {
        results.Clear();
        camera.gameObject.GetComponents(results);
        for (int i = results.Count - 1; i >= 0; i--)
            if (!results[i].isActiveAndEnabled) results.RemoveAt(i);
    }
}
