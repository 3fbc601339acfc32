using System.Globalization;
using System.Text;
using StarRing.Art;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Util;

namespace StarRing.Persistence;

/// <summary>Small helpers that live beside the store: placing an instance, binding a picture, shuffling, spacing text.</summary>
public static partial class Common
{
    private const string DottedLinePath = "Images/DottedLine.png";

    /// <summary>Makes an object from <paramref name="template"/> under <paramref name="parent"/>, keeping its local
    /// placement, on the parent's layer; without a parent the instance stays at the root.</summary>
    public static SceneObject? AddChild(SceneObject? parent, Template? template) => GameHelper.AddChild(parent, template);

    /// <summary>
    /// Shows the picture at the resource path <paramref name="imgUrl"/> in <paramref name="imgControl"/>. When the
    /// path holds no picture the control is switched off rather than left showing a blank panel or an old picture.
    /// </summary>
    public static void ImageBind(string imgUrl, Image imgControl)
    {
        var sprite = Resources.Load(imgUrl) switch
        {
            Sprite s => s,
            Texture t => new Sprite(t, imgUrl),
            _ => null,
        };
        imgControl.Sprite = sprite;
        imgControl.Enabled = sprite != null;
    }

    /// <summary>
    /// The dotted line picture (184 × 11), decoded from the PNG file Images/DottedLine.png of the asset folder; the
    /// texture takes the size the file holds. Null when the file cannot be read (logged) or does not decode.
    /// </summary>
    public static Texture? LoadTextureByIO()
    {
        var request = Storage.FetchAsset(DottedLinePath);
        if (!request.Succeeded)
        {
            Log.Error($"Cannot read {DottedLinePath} ({request.Error})");
        }
        return PngDecoder.Decode(request.Bytes ?? []);
    }

    /// <summary>Shuffles the texts in place and returns the same list.</summary>
    public static List<string> ListRandom(List<string> myList) => ListRandom<string>(myList);

    /// <summary>
    /// Shuffles in place and returns the same list: each position in turn swaps with one drawn from all but the
    /// last, so two elements always come out reversed.
    /// </summary>
    public static List<T> ListRandom<T>(List<T> myList)
    {
        for (var i = 0; i < myList.Count; i++)
        {
            var j = Rng.Range(0, myList.Count - 1);
            if (i != j)
            {
                (myList[i], myList[j]) = (myList[j], myList[i]);
            }
        }
        return myList;
    }

    /// <summary>The text with two spaces after every character; a character drawn from several code units (an emoji, a
    /// letter with its accent) stays whole.</summary>
    public static string TextSpacing(string str)
    {
        var text = new StringBuilder(str.Length * 3);
        var characters = StringInfo.GetTextElementEnumerator(str);
        while (characters.MoveNext())
        {
            text.Append(characters.GetTextElement()).Append("  ");
        }
        return text.ToString();
    }
}
