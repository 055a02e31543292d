/*
 * Builds the sentences of a flag question (statement, hints and comment) in one of four languages.
 * A caller picks a language through For and then works with the abstract members, while the nested
 * private classes supply the grammar. The base class joins colour words with List, which draws on
 * the And and Word of the concrete language. In a comment, the country code picks the article, and
 * Describe picks a phrase by layout or, for layouts without a general phrase, by country code. The
 * objects hold no state, so the order of calls does not matter.
 */
namespace Vantorel.Content.Flags;

/// <summary>
/// The fixed wording of the generated flag questions in each language: Brazilian Portuguese, neutral Spanish,
/// French of France. Country names come from content/data/countries.json; only the grammar around them (the
/// article that goes with "of") is kept here, keyed by country code.
/// </summary>
public abstract class FlagTexts
{
    /// <summary>
    /// The match is exact and case-sensitive: "SP" is the code for Spanish, and "es" or "en" ends
    /// in the exception. A new language needs an arm here as well as its class.
    /// </summary>
    public static FlagTexts For(string language) => language switch
    {
        "EN" => new English(),
        "PT" => new Portuguese(),
        "SP" => new Spanish(),
        "FR" => new French(),
        _ => throw new ArgumentException($"no flag texts for language {language}"),
    };

    /// <summary>"Which country does this flag belong to?" (the flag is the statement's picture).</summary>
    public abstract string WhichCountry { get; }

    /// <summary>"Which of these is the flag of X?" (four flags as answers).</summary>
    public abstract string WhichFlag(string code, string name);

    /// <summary>
    /// Each language has arms for Europe, Africa and Asia and words any other value as South
    /// America, so a new Continent value needs its own arm in all four.
    /// </summary>
    public abstract string ContinentHint(Continent continent);
    /// <summary>
    /// Goes through Canonical in each language: a flag listed as blue, white, blue yields two
    /// colours sorted by enum value, so the hint does not give away the order of the stripes.
    /// Comment keeps the flag's own order.
    /// </summary>
    public abstract string ColourHint(IEnumerable<Hue> colours);
    /// <summary>
    /// The article comes from code and the description from flag, whose own Code is read for the
    /// special layouts, so both must belong to the same country. The name goes in unchanged and
    /// must not bring an article of its own.
    /// </summary>
    public abstract string Comment(string code, string name, FlagFact flag);

    protected abstract string And { get; }
    /// <summary>
    /// Both forms are needed because the adjective agrees with its noun: colour lists, fields and
    /// discs take the masculine, crosses the feminine. English and invariable words give the same
    /// text twice.
    /// </summary>
    protected abstract (string Masculine, string Feminine) Word(Hue hue);

    protected string M(Hue hue) => Word(hue).Masculine;
    protected string F(Hue hue) => Word(hue).Feminine;

    /// <summary>
    /// Keeps the order and the repeats of its input and needs at least one colour, since words[^1]
    /// fails on an empty list. Red, white, blue gives "red, white" from the join, then " and " and
    /// "blue", with no comma before the conjunction.
    /// </summary>
    protected string List(IEnumerable<Hue> hues)
    {
        var words = hues.Select(M).ToList();
        return words.Count == 1 ? words[0] : string.Join(", ", words.Take(words.Count - 1)) + $" {And} " + words[^1];
    }

    /// <summary>The flag's colours for a hint: each once, in a fixed order that does not follow the flag.</summary>
    protected static IEnumerable<Hue> Canonical(IEnumerable<Hue> hues) => hues.Distinct().Order();

    private sealed class English : FlagTexts
    {
        public override string WhichCountry => "Which country does this flag belong to?";
        public override string WhichFlag(string code, string name) => $"Which of these is the flag of {The(code)}{name}?";

        public override string ContinentHint(Continent continent) => $"This country is in {continent switch
        {
            Continent.Europe => "Europe",
            Continent.Africa => "Africa",
            Continent.Asia => "Asia",
            _ => "South America",
        }}.";

        public override string ColourHint(IEnumerable<Hue> colours) => $"Look for a flag in {List(Canonical(colours))}.";
        public override string Comment(string code, string name, FlagFact flag) => $"The flag of {The(code)}{name} has {Describe(flag)}.";

        /// <summary>
        /// The article carries its own trailing space, because the sentences put the name straight
        /// after it; for other codes the empty text leaves no double space.
        /// </summary>
        private static string The(string code) => code == "nl" ? "the " : "";

        protected override string And => "and";

        /// <summary>
        /// The words come from the enum member names, Red becoming "red", so renaming a Hue changes
        /// the English text. LightBlue has its own arm because lowercasing alone would give
        /// "lightblue".
        /// </summary>
        protected override (string, string) Word(Hue hue)
        {
            var w = hue switch
            {
                Hue.LightBlue => "light blue",
                _ => hue.ToString().ToLowerInvariant(),
            };
            return (w, w);
        }

        /// <summary>
        /// The layout fixes what each position in Colours means: stripes read in list order, while
        /// index 0 is the field under a cross or disc and index 1 the figure on it. Only
        /// BorderedCross differs, with the edging at 1 and the cross at 2. Cross with red, white
        /// gives "a white cross on a red field". Other layouts are worded by country code, and a
        /// code without an arm throws.
        /// </summary>
        private string Describe(FlagFact f) => f.Layout switch
        {
            Layout.Vertical => $"{Count(f.Colours.Count)} vertical stripes: {List(f.Colours)}",
            Layout.Horizontal => $"{Count(f.Colours.Count)} horizontal stripes: {List(f.Colours)}",
            Layout.Cross => $"a {M(f.Colours[1])} cross on a {M(f.Colours[0])} field, set towards the flagpole",
            Layout.BorderedCross => $"a {M(f.Colours[2])} cross edged in {M(f.Colours[1])} on a {M(f.Colours[0])} field, set towards the flagpole",
            Layout.SquareCross => $"a {M(f.Colours[1])} cross on a square {M(f.Colours[0])} field",
            Layout.Disc => $"a {M(f.Colours[1])} disc on a {M(f.Colours[0])} field" + (f.OffCentre ? ", set slightly towards the flagpole" : ", right in the middle"),
            _ => f.Code switch
            {
                "lv" => "a narrow white stripe across a carmine field",
                "cz" => "a white stripe above a red one, and a blue triangle at the flagpole",
                "gr" => "nine blue and white stripes, and a white cross on a blue square in the corner",
                "th" => "five horizontal stripes: red, white, blue, white and red, the blue one twice as wide",
                "co" => "three horizontal stripes: yellow, blue and red, the yellow one taking up half the flag",
                _ => throw new ArgumentException($"no description for {f.Code}"),
            },
        };

        /// <summary>
        /// Only two and three have a word, and "three" is also the fallback, so a striped layout
        /// must list two or three colours.
        /// </summary>
        private static string Count(int n) => n == 2 ? "two" : "three";
    }

    /// <summary>
    /// Of returns its article without a trailing space, and the sentences add it before the name.
    /// Codes that Of does not list get the feminine "da", so a new country with another article
    /// needs an arm.
    /// </summary>
    private sealed class Portuguese : FlagTexts
    {
        public override string WhichCountry => "A qual país pertence esta bandeira?";
        public override string WhichFlag(string code, string name) => $"Qual destas é a bandeira {Of(code)} {name}?";

        public override string ContinentHint(Continent continent) => $"Este país fica na {continent switch
        {
            Continent.Europe => "Europa",
            Continent.Africa => "África",
            Continent.Asia => "Ásia",
            _ => "América do Sul",
        }}.";

        public override string ColourHint(IEnumerable<Hue> colours) => $"Procure uma bandeira com as cores {List(Canonical(colours))}.";
        public override string Comment(string code, string name, FlagFact flag) => $"A bandeira {Of(code)} {name} tem {Describe(flag)}.";

        // "de" joined with the country's article.
        private static string Of(string code) => code switch
        {
            "nl" => "dos",
            "jp" or "ml" or "pe" or "ga" or "ye" => "do",
            "bd" or "lu" => "de",
            _ => "da",
        };

        protected override string And => "e";

        /// <summary>
        /// The fallback arm is black, so a new Hue needs its own arm here or it would read as
        /// "preto". Words such as "verde" and "azul" appear twice because they do not change with
        /// gender.
        /// </summary>
        protected override (string, string) Word(Hue hue) => hue switch
        {
            Hue.Red => ("vermelho", "vermelha"),
            Hue.Carmine => ("carmim", "carmim"),
            Hue.Orange => ("laranja", "laranja"),
            Hue.Yellow => ("amarelo", "amarela"),
            Hue.Gold => ("dourado", "dourada"),
            Hue.Green => ("verde", "verde"),
            Hue.LightBlue => ("azul-claro", "azul-clara"),
            Hue.Blue => ("azul", "azul"),
            Hue.White => ("branco", "branca"),
            _ => ("preto", "preta"),
        };

        /// <summary>
        /// Reads the colour positions as the English version does, but the noun decides the form:
        /// "cruz" takes F, while "fundo", "campo" and "disco" take M. Cross with red, white gives
        /// "uma cruz branca sobre fundo vermelho". A flag with its own wording needs its code in
        /// this switch in each language.
        /// </summary>
        private string Describe(FlagFact f) => f.Layout switch
        {
            Layout.Vertical => $"{Count(f.Colours.Count)} faixas verticais: {List(f.Colours)}",
            Layout.Horizontal => $"{Count(f.Colours.Count)} faixas horizontais: {List(f.Colours)}",
            Layout.Cross => $"uma cruz {F(f.Colours[1])} sobre fundo {M(f.Colours[0])}, deslocada para o lado do mastro",
            Layout.BorderedCross => $"uma cruz {F(f.Colours[2])} contornada de {M(f.Colours[1])} sobre fundo {M(f.Colours[0])}, deslocada para o lado do mastro",
            Layout.SquareCross => $"uma cruz {F(f.Colours[1])} sobre um campo {M(f.Colours[0])} quadrado",
            Layout.Disc => $"um disco {M(f.Colours[1])} sobre fundo {M(f.Colours[0])}" + (f.OffCentre ? ", um pouco deslocado para o lado do mastro" : ", bem no centro"),
            _ => f.Code switch
            {
                "lv" => "uma faixa branca estreita atravessando um fundo carmim",
                "cz" => "uma faixa branca sobre uma vermelha e um triângulo azul junto ao mastro",
                "gr" => "nove listras azuis e brancas e uma cruz branca sobre um quadrado azul no canto",
                "th" => "cinco faixas horizontais: vermelho, branco, azul, branco e vermelho, sendo a azul duas vezes mais larga",
                "co" => "três faixas horizontais: amarelo, azul e vermelho, sendo que a amarela ocupa metade da bandeira",
                _ => throw new ArgumentException($"no description for {f.Code}"),
            },
        };

        /// <summary>
        /// Feminine "duas", to agree with "faixas".
        /// </summary>
        private static string Count(int n) => n == 2 ? "duas" : "três";
    }

    private sealed class Spanish : FlagTexts
    {
        public override string WhichCountry => "¿A qué país pertenece esta bandera?";
        public override string WhichFlag(string code, string name) => $"¿Cuál de estas es la bandera {Of(code)} {name}?";

        public override string ContinentHint(Continent continent) => $"Este país está en {continent switch
        {
            Continent.Europe => "Europa",
            Continent.Africa => "África",
            Continent.Asia => "Asia",
            _ => "América del Sur",
        }}.";

        public override string ColourHint(IEnumerable<Hue> colours) => $"Busca una bandera con los colores {List(Canonical(colours))}.";
        public override string Comment(string code, string name, FlagFact flag) => $"La bandera {Of(code)} {name} tiene {Describe(flag)}.";

        /// <summary>
        /// Only "nl" takes an article; other codes keep the bare preposition. As in Portuguese, the
        /// space before the name is in the sentences.
        /// </summary>
        private static string Of(string code) => code == "nl" ? "de los" : "de";

        protected override string And => "y";

        protected override (string, string) Word(Hue hue) => hue switch
        {
            Hue.Red => ("rojo", "roja"),
            Hue.Carmine => ("carmín", "carmín"),
            Hue.Orange => ("naranja", "naranja"),
            Hue.Yellow => ("amarillo", "amarilla"),
            Hue.Gold => ("dorado", "dorada"),
            Hue.Green => ("verde", "verde"),
            Hue.LightBlue => ("celeste", "celeste"),
            Hue.Blue => ("azul", "azul"),
            Hue.White => ("blanco", "blanca"),
            _ => ("negro", "negra"),
        };

        /// <summary>
        /// "cruz" is feminine and takes F, while "fondo", "campo" and "disco" take M: SquareCross
        /// with red, white gives "una cruz blanca sobre un campo rojo cuadrado".
        /// </summary>
        private string Describe(FlagFact f) => f.Layout switch
        {
            Layout.Vertical => $"{Count(f.Colours.Count)} franjas verticales: {List(f.Colours)}",
            Layout.Horizontal => $"{Count(f.Colours.Count)} franjas horizontales: {List(f.Colours)}",
            Layout.Cross => $"una cruz {F(f.Colours[1])} sobre fondo {M(f.Colours[0])}, desplazada hacia el asta",
            Layout.BorderedCross => $"una cruz {F(f.Colours[2])} bordeada de {M(f.Colours[1])} sobre fondo {M(f.Colours[0])}, desplazada hacia el asta",
            Layout.SquareCross => $"una cruz {F(f.Colours[1])} sobre un campo {M(f.Colours[0])} cuadrado",
            Layout.Disc => $"un disco {M(f.Colours[1])} sobre fondo {M(f.Colours[0])}" + (f.OffCentre ? ", algo desplazado hacia el asta" : ", justo en el centro"),
            _ => f.Code switch
            {
                "lv" => "una franja blanca estrecha que cruza un fondo carmín",
                "cz" => "una franja blanca sobre una roja y un triángulo azul junto al asta",
                "gr" => "nueve franjas azules y blancas y una cruz blanca sobre un cuadrado azul en la esquina",
                "th" => "cinco franjas horizontales: rojo, blanco, azul, blanco y rojo; la azul es el doble de ancha",
                "co" => "tres franjas horizontales: amarillo, azul y rojo; la amarilla ocupa la mitad de la bandera",
                _ => throw new ArgumentException($"no description for {f.Code}"),
            },
        };

        private static string Count(int n) => n == 2 ? "dos" : "tres";
    }

    private sealed class French : FlagTexts
    {
        // French puts a space before ? and : (a plain one here: the game's font may lack the narrow one).
        public override string WhichCountry => "À quel pays appartient ce drapeau ?";
        /// <summary>
        /// No space stands between Of and the name, unlike in Portuguese and Spanish: "de l'" has
        /// to touch the name, as in "de l'Italie", so the other articles bring their own trailing
        /// space.
        /// </summary>
        public override string WhichFlag(string code, string name) => $"Lequel de ces drapeaux est celui {Of(code)}{name} ?";

        public override string ContinentHint(Continent continent) => $"Ce pays se trouve en {continent switch
        {
            Continent.Europe => "Europe",
            Continent.Africa => "Afrique",
            Continent.Asia => "Asie",
            _ => "Amérique du Sud",
        }}.";

        public override string ColourHint(IEnumerable<Hue> colours) => $"Cherchez un drapeau aux couleurs {List(Canonical(colours))}.";
        public override string Comment(string code, string name, FlagFact flag) => $"Le drapeau {Of(code)}{name} présente {Describe(flag)}.";

        // "de" joined with the country's article, elided before a vowel.
        private static string Of(string code) => code switch
        {
            "nl" => "des ",
            "jp" or "dk" or "ng" or "ml" or "pe" or "bd" or "ga" or "lu" or "ye" => "du ",
            "it" or "de" or "ie" or "at" or "ua" or "is" or "ee" => "de l'",
            _ => "de la ",
        };

        protected override string And => "et";

        /// <summary>
        /// "bleu clair" has one form because a compound colour does not agree in French; nor do
        /// "orange", "carmin" and "or", which are nouns used as colours. "bleu" alone does agree.
        /// </summary>
        protected override (string, string) Word(Hue hue) => hue switch
        {
            Hue.Red => ("rouge", "rouge"),
            Hue.Carmine => ("carmin", "carmin"),
            Hue.Orange => ("orange", "orange"),
            Hue.Yellow => ("jaune", "jaune"),
            Hue.Gold => ("or", "or"),
            Hue.Green => ("vert", "verte"),
            Hue.LightBlue => ("bleu clair", "bleu clair"),
            Hue.Blue => ("bleu", "bleue"),
            Hue.White => ("blanc", "blanche"),
            _ => ("noir", "noire"),
        };

        /// <summary>
        /// "croix" is feminine and takes F, while "fond" and "disque" take M: BorderedCross with
        /// white, blue, red gives "une croix rouge bordée de bleu sur fond blanc".
        /// </summary>
        private string Describe(FlagFact f) => f.Layout switch
        {
            Layout.Vertical => $"{Count(f.Colours.Count)} bandes verticales : {List(f.Colours)}",
            Layout.Horizontal => $"{Count(f.Colours.Count)} bandes horizontales : {List(f.Colours)}",
            Layout.Cross => $"une croix {F(f.Colours[1])} sur fond {M(f.Colours[0])}, décalée vers la hampe",
            Layout.BorderedCross => $"une croix {F(f.Colours[2])} bordée de {M(f.Colours[1])} sur fond {M(f.Colours[0])}, décalée vers la hampe",
            Layout.SquareCross => $"une croix {F(f.Colours[1])} sur un fond {M(f.Colours[0])} carré",
            Layout.Disc => $"un disque {M(f.Colours[1])} sur fond {M(f.Colours[0])}" + (f.OffCentre ? ", légèrement décalé vers la hampe" : ", bien au centre"),
            _ => f.Code switch
            {
                "lv" => "une fine bande blanche qui traverse un fond carmin",
                "cz" => "une bande blanche au-dessus d'une rouge et un triangle bleu côté hampe",
                "gr" => "neuf bandes bleues et blanches et une croix blanche sur un carré bleu dans le coin",
                "th" => "cinq bandes horizontales : rouge, blanc, bleu, blanc et rouge, la bleue étant deux fois plus large",
                "co" => "trois bandes horizontales : jaune, bleu et rouge, la jaune occupant la moitié du drapeau",
                _ => throw new ArgumentException($"no description for {f.Code}"),
            },
        };

        private static string Count(int n) => n == 2 ? "deux" : "trois";
    }
}
