using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>
/// How a question fills the statement, its picture and the four answer buttons, how the buttons are
/// shuffled and how a verdict is marked: one piece of code for the quiz and the training game, whose
/// differences are the options below.
/// </summary>
public static class QuestionView
{
    /// <summary>Picture name without its four-character extension ("flag_fr.png" → "flag_fr"); names too short mean no picture.</summary>
    public static string LoadAsset(string? s) => s is { Length: >= 4 } ? s[..^4] : "";

    /// <summary>
    /// The whole image as a picture, pivot at its centre, 100 pixels per unit: a packaged image, or a
    /// picture of one of the player's packs.
    /// </summary>
    public static Sprite? Picture(Services services, string? fileName)
    {
        var name = LoadAsset(fileName);
        var tex = name.Length == 0 ? null : Packs.PackPictures.Load(services.Files.PersistentDataPath, name) ?? services.Images.Load(name);
        return tex is null ? null : new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), 0.5f, 0.5f, 100f);
    }

    /// <summary>The answer frame: the second image met walking up from the button (the first is its own).</summary>
    public static Image? Frame(Button b)
    {
        var images = b.GameObject.GetComponentsInParent<Image>();
        return images.Count > 1 ? images[1] : null;
    }

    public static Image? OwnImage(Button b) => b.GetComponent<Image>();

    public static Text? Label(Button b) => b.GameObject.GetComponentInChildren<Text>();

    /// <summary>The answer holder: the button's parent container.</summary>
    public static GameObject? Holder(Button b) => b.GameObject.Parent;

    /// <summary>Seven random moves of a button to the end of the list, then each position k bound to verify(k).</summary>
    public static void Shuffle(List<Button> respostas, IRandom random, Action<int> verify)
    {
        for (int n = 0; n < 7; n++)
        {
            int i = random.Range(0, 4);
            var b = respostas[i];
            respostas.RemoveAt(i);
            respostas.Add(b);
        }
        for (int k = 0; k < 4; k++) respostas[k].OnClick.RemoveAllListeners();
        for (int k = 0; k < 4; k++)
        {
            int position = k;
            respostas[k].OnClick.AddListener(() => verify(position));
        }
    }

    public sealed record Options(bool ShowHolders, Text? Progressao, int Progress, Sprite? ButtonSprite, Color Main);

    /// <summary>Fills the screen with a question, writing the quiz's debug lines.</summary>
    public static void Present(Card card, List<Button> respostas, Text pergunta, Image imagem, Options o, Services services)
    {
        var log = services.Log;
        foreach (var b in respostas)
        {
            if (o.ShowHolders) Holder(b)?.SetActive(true);
            else b.GameObject.SetActive(true);
            b.Interactable = true;
            if (Label(b) is Text label) label.Color = label.Color with { A = 1f };
            if (OwnImage(b) is Image own) own.Color = Color.White;
            if (Frame(b) is Image frame) frame.Color = Color.White;
        }
        log.Log(card.grupo_id + " grupo\n" + card.nivel_id + " nivel\n");
        // Question texts are shown as written: a pack's "<b>" is two letters and a bracket, not bold.
        pergunta.Content = RichText.Escape(card.enunciado);
        if (o.Progressao is not null) o.Progressao.Content = (o.Progress + 1) + "/15";

        StatementPicture(imagem, imagem.GameObject.Parent, Picture(services, card.img_url));

        for (int k = 0; k < 4; k++)
        {
            var b = respostas[k];
            if (Label(b) is Text label) label.Content = RichText.Escape(card.GetEnunciado(k));
            // A pack's question may have two or three answers: the buttons left over are hidden, out of play.
            if (IsMissing(card, k))
            {
                if (o.ShowHolders) Holder(b)?.SetActive(false);
                else b.GameObject.SetActive(false);
            }
            log.Log(card.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var own = OwnImage(b);
            if (own is null) continue;
            var pic = Picture(services, card.GetImagem(k));
            if (pic is not null)
            {
                own.Sprite = pic;
                own.PreserveAspect = true;
                own.Color = o.Main;
            }
            else
            {
                own.Sprite = o.ButtonSprite;
                own.PreserveAspect = false;
                own.Color = Color.White;
            }
        }
        int right = card.RightPosition();
        log.Log((right >= 0 ? card.GetEnunciado(right) : "") + " " + (card.correta ?? "").ToUpperInvariant());
    }

    /// <summary>
    /// The question's picture on <paramref name="imagem"/>, preserving its aspect; <paramref name="shown"/> (the
    /// picture's container, or the picture itself) is shown only when there is a picture.
    /// </summary>
    public static void StatementPicture(Image imagem, GameObject? shown, Sprite? picture)
    {
        if (picture is not null)
        {
            shown?.SetActive(true);
            imagem.Sprite = picture;
            imagem.PreserveAspect = true;
        }
        else shown?.SetActive(false);
    }

    /// <summary>
    /// Takes an answer out of play (50:50): it stays in its place, dimmed and not pressable, so the answers
    /// left keep their places and keys.
    /// </summary>
    public static void Strike(Button b)
    {
        b.Interactable = false;
        if (Label(b) is Text label) label.Color = label.Color with { A = 0.3f };
        if (Frame(b) is Image frame) frame.Color = frame.Color with { A = 0.3f };
    }

    /// <summary>Whether 50:50 took this answer out of play.</summary>
    public static bool IsStruck(Button b) => !b.Interactable;

    /// <summary>Answer k has neither a text nor a picture name: the question has fewer than four answers.</summary>
    public static bool IsMissing(Card card, int k) => card.GetEnunciado(k).Length == 0 && card.GetImagem(k).Length < 4;

    /// <summary>A picture answer is one whose button label is empty.</summary>
    public static bool IsPictureAnswer(Button b) => (Label(b)?.Content ?? "").Length == 0;

    /// <summary>Right answer: the chosen button turns green (a picture keeps its neutral tint) and its frame green.</summary>
    public static void MarkRight(Button chosen, bool picture, Color main, Color green)
    {
        if (OwnImage(chosen) is Image own) own.Color = picture ? main : green;
        if (Frame(chosen) is Image frame) frame.Color = green;
        Verdict(chosen, true);
    }

    /// <summary>
    /// Wrong answer: the right button shows green, the chosen one red on the button for a text answer (its
    /// frame neutral) or red on the frame for a picture answer.
    /// </summary>
    public static void MarkWrong(Button chosen, Button? rightButton, bool picture, Color main, Color red, Color green)
    {
        if (rightButton is not null)
        {
            if (OwnImage(rightButton) is Image rOwn) rOwn.Color = picture ? main : green;
            if (Frame(rightButton) is Image rFrame) rFrame.Color = green;
            Verdict(rightButton, true);
        }
        if (OwnImage(chosen) is Image own) own.Color = picture ? main : red;
        if (Frame(chosen) is Image frame) frame.Color = picture ? red : main;
        Verdict(chosen, false);
    }

    /// <summary>Shows the tick or the cross of a holder, so a verdict never relies on colour alone.</summary>
    public static void Verdict(Button b, bool right)
    {
        var holder = Holder(b);
        if (holder is null) return;
        holder.FindInChildren("Tick")?.SetActive(right);
        holder.FindInChildren("Cross")?.SetActive(!right);
        holder.GetComponent<UI.Pulse>()?.Play();
    }

    public static void ClearVerdicts(IEnumerable<Button> respostas)
    {
        foreach (var b in respostas)
        {
            var holder = Holder(b);
            holder?.FindInChildren("Tick")?.SetActive(false);
            holder?.FindInChildren("Cross")?.SetActive(false);
        }
    }
}
