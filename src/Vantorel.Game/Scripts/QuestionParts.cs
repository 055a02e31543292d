namespace Vantorel.Game.Scripts;

/// <summary>
/// What a question screen's design hands its game, the same in the quiz, the training game and the card
/// viewer: the statement, its picture and the answer buttons; for the two games that judge, the answer's
/// sounds and colours and the layers of the enlarged picture and the exit panel. Each game holds one.
/// </summary>
public sealed class QuestionParts
{
    public Text pergunta = null!;
    public Image imagem = null!;
    public Sprite? buttonSprite;
    public List<Button> respostas = new(4);
    public Button? zoomButton;
    public GameObject zoomLayer = null!;
    /// <summary>The exit panel, which asks before the game is left.</summary>
    public GameObject quit = null!;
    /// <summary>The screen's audio source, found on the game's object when the game starts.</summary>
    public AudioSource? som;
    public AudioClip? failure;
    public AudioClip? success;
    /// <summary>The answer faces before the verdict, and the wrong and right verdicts.</summary>
    public Color main = Color.White;
    public Color red = new(1, 0, 0, 1);
    public Color green = new(0, 1, 0, 1);

    public void zoomOut() => zoomLayer.SetActive(false);
    public void exitPopup() => quit.SetActive(true);
    public void exitPopupOut() => quit.SetActive(false);

    /// <summary>Marks answer i of the card with its colour and sound; true when it was right.</summary>
    public bool Mark(Runtime runtime, Card card, int i) =>
        QuestionPlay.Mark(runtime, card, respostas, i, new(main, red, green), som, success, failure);
}
