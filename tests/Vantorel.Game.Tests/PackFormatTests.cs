using System.Text;
using Vantorel.Game.Scripts.Packs;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// The three pack formats over tables of tricky inputs. A question reads back as
/// "statement | answers joined by ; | right index | explanation | group | level", skips as "line:reason".
/// </summary>
public class PackFormatTests
{
    private static string Show(PackQuestion q) =>
        $"{q.Statement} | {string.Join(";", q.Answers)} | {q.Right} | {q.Explanation} | {q.Group} | {q.Level}";

    private static string Skips(PackReading r) => string.Join(" ", r.Skipped.Select(s => $"{s.Line}:{s.Reason}"));

    private static PackReading Read(string text, string ext, bool bom = false)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bom) bytes = [0xEF, 0xBB, 0xBF, .. bytes];
        return PackReader.Read(bytes, ext);
    }

    public static TheoryData<string, string[], string> Gift() => new()
    {
        { "::T:: What is 2 + 2? {=4 #Two and two. ~3 #No. ~5}", ["What is 2 + 2? | 4;3;5 | 0 | Two and two. |  | "], "" },
        // Escapes of every special character, and \n for a line break.
        { @"Is \= or \~ or \# or \{\} or a\:b or \\ special?\nYes {~no =yes \= and \~ #right\: \{x\}}",
            ["Is = or ~ or # or {} or a:b or \\ special?\nYes | no;yes = and ~ | 1 | right: {x} |  | "], "" },
        // Comments between questions and inside one; blank lines; a question over several lines; CRLF.
        { "// first comment\r\n\r\n::Long::\r\nA question\r\n// a comment inside\r\nover lines? {\r\n=yes\r\n~no\r\n}\r\n\r\n// last",
            ["A question over lines? | yes;no | 0 |  |  | "], "" },
        // $CATEGORY names the group by its last step, until the next category.
        { "$CATEGORY: $course$/top/Chapter 1\n\nQ1 {=a ~b}\n\n$CATEGORY: Chapter 2\nQ2 {~a =b}",
            ["Q1 | a;b | 0 |  | Chapter 1 | ", "Q2 | a;b | 1 |  | Chapter 2 | "], "" },
        // HTML, as learning platforms export it, becomes its plain text; the other prefixes keep the text as written.
        { "[html]Is <b>this</b> bold? {=[html]<i>no</i> #<em>Why</em>&nbsp;not ~yes}", ["Is this bold? | no;yes | 0 | Why not |  | "], "" },
        { @"::Q1::[html]<p dir\=""ltr"" style\=""text-align\: left;"">Is 1 &lt; 2 &amp;&amp; 3 &gt; 2?<br>Really?</p>{=<p>Yes</p> ~No}",
            ["Is 1 < 2 && 3 > 2?\nReally? | Yes;No | 0 |  |  | "], "" },
        { "[plain]Is <b>this</b> bold? {=<i>no</i> ~yes}", ["Is <b>this</b> bold? | <i>no</i>;yes | 0 |  |  | "], "" },
        { "[markdown]**Stars** {=a ~b}\n\n[plain]Plain {=a ~b}\n\n[moodle]Moodle {=a ~b}",
            ["**Stars** | a;b | 0 |  |  | ", "Plain | a;b | 0 |  |  | ", "Moodle | a;b | 0 |  |  | "], "" },
        // Text after the answers makes a sentence with a gap; weights of 100 and 0 are right and wrong.
        { "Paris is {~%0%in Spain =%100%in France ~%-50%on the Moon} today.", ["Paris is _____ today. | in Spain;in France;on the Moon | 1 |  |  | "], "" },
        // The general feedback explains when the right answer has none of its own.
        { "Q {=a ~b ####Because a.}", ["Q | a;b | 0 | Because a. |  | "], "" },
        // Other kinds, and multiple choice with other than one right among two to four, are counted by line.
        { "T/F {T}\n\nShort {=one =two}\n\nMatch {=a -> 1 =b -> 2}\n\nNum {#3:1}\n\nEssay {}\n\nDescription only\n\nTwo right {=a =b ~c}\n\nPartial {~%50%a ~%50%b ~c}\n\nOne {=a}\n\nFive {=a ~b ~c ~d ~e}",
            [], "1:TrueFalse 3:ShortAnswer 5:Matching 7:Numerical 9:Essay 11:Description 13:RightCount 15:RightCount 17:ShortAnswer 19:AnswerCount" },
        // A broken last question is left out with its line; the ones before it stay.
        { "Good {=a ~b}\n\n::Bad:: Never closed {=a ~b\n~c", ["Good | a;b | 0 |  |  | "], "3:Unfinished" },
        { "Good {=a ~b}\n\n::Unclosed title", ["Good | a;b | 0 |  |  | "], "3:Unfinished" },
        { "Empty answer {=a ~}", [], "1:Empty" },
    };

    [Theory]
    [MemberData(nameof(Gift))]
    public void Gift_reads_multiple_choice_and_counts_the_rest(string text, string[] questions, string skipped)
    {
        var r = questions.Length == 0
            ? GiftReader.Read(text)
            : Read(text, ".gift");
        Assert.Equal(questions, r.Questions.Select(Show).ToArray());
        Assert.Equal(skipped, Skips(r));
    }

    public static TheoryData<string, string[], string> Aiken() => new()
    {
        { "What is 2 + 2?\nA. 3\nB. 4\nC. 5\nANSWER: B", ["What is 2 + 2? | 3;4;5 | 1 |  |  | "], "" },
        // Both option styles, CRLF, no blank line between questions, a lower-case answer line.
        { "First?\r\nA) yes\r\nB) no\r\nANSWER: A\r\nSecond?\r\nA. x\r\nB. y\r\nC. z\r\nD. w\r\nanswer: d\r\n",
            ["First? | yes;no | 0 |  |  | ", "Second? | x;y;z;w | 3 |  |  | "], "" },
        // A question over two lines; markup stays text.
        { "Which is\n<b>bold</b>?\nA. this\nB. that\nANSWER: A", ["Which is <b>bold</b>? | this;that | 0 |  |  | "], "" },
        // An answer letter that names no option, too many options, and a broken last question.
        { "Q1\nA. a\nB. b\nANSWER: C\n\nQ2\nA. a\nB. b\nC. c\nD. d\nE. e\nANSWER: A\n\nQ3\nA. a\nB. b\nANSWER: B\n\nQ4 never answered\nA. a\nB. b",
            ["Q3 | a;b | 1 |  |  | "], "1:NoRightAnswer 6:AnswerCount 19:Unfinished" },
        // A question that runs into the next one without its ANSWER line.
        { "Q1\nA. a\nB. b\nQ2\nA. c\nB. d\nANSWER: A", ["Q2 | c;d | 0 |  |  | "], "1:Unfinished" },
    };

    [Theory]
    [MemberData(nameof(Aiken))]
    public void Aiken_reads_its_questions_and_counts_the_broken(string text, string[] questions, string skipped)
    {
        var r = AikenReader.Read(text);
        Assert.Equal(questions, r.Questions.Select(Show).ToArray());
        Assert.Equal(skipped, Skips(r));
    }

    public static TheoryData<string, bool, string[], string> Csv() => new()
    {
        { "question,a,b,c,d,right\nWhat is 2 + 2?,3,4,5,6,b\n", false, ["What is 2 + 2? | 3;4;5;6 | 1 |  |  | "], "" },
        // A BOM, semicolons, columns in another order, CRLF, and every optional column.
        { "right;level;group;explanation;d;c;b;a;question;picture\r\nA;2;Maths;Because.;;;no;yes;Sure?;\r\n", true,
            ["Sure? | yes;no | 0 | Because. | Maths | 2"], "" },
        // Quoted fields with separators, doubled quotes and line breaks; the line count follows them.
        { "question,a,b,right\n\"Which, of these?\",\"say \"\"hi\"\"\",\"two\nlines\",A\nNext?,x,y,b\n", false,
            ["Which, of these? | say \"hi\";two\nlines | 0 |  |  | ", "Next? | x;y | 1 |  |  | "], "" },
        { "question;a;b;right\r\n\"A;b\r\nc\";\"1;2\";x;a\r\n", false, ["A;b\nc | 1;2;x | 0 |  |  | "], "" },
        // An empty answer cell in the middle is left out; the right one keeps its answer.
        { "question,a,b,c,d,right\nGap?,one,,three,four,d\n", false, ["Gap? | one;three;four | 2 |  |  | "], "" },
        // A right letter outside the answers, a bad level, one answer only, and a quote left open at the end.
        { "question,a,b,c,right,level\nQ1,a,b,,c,\nQ2,a,b,c,a,7\nQ3,a,,,a,\nQ4,a,b,c,B,3\n\"Q5,a,b,c,a,1\n", false,
            ["Q4 | a;b;c | 1 |  |  | 3"], "2:NoRightAnswer 3:BadLevel 4:AnswerCount 6:Unfinished" },
        // Blank rows are passed over.
        { "question,a,b,right\n\n,,,\nQ,a,b,a\n", false, ["Q | a;b | 0 |  |  | "], "" },
    };

    [Theory]
    [MemberData(nameof(Csv))]
    public void Csv_reads_rfc4180_with_its_header(string text, bool bom, string[] questions, string skipped)
    {
        var r = Read(text, ".csv", bom);
        Assert.Equal(questions, r.Questions.Select(Show).ToArray());
        Assert.Equal(skipped, Skips(r));
    }

    [Theory]
    [InlineData(new byte[] { 0x51, 0xFF, 0xFE, 0x7B, 0x3D, 0x61, 0x7E, 0x62, 0x7D }, ".gift", FileProblem.NotUtf8)]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x00, 0x01 }, ".txt", FileProblem.NotAFormat)]
    [InlineData(new byte[] { 0x48, 0x65, 0x6C, 0x6C, 0x6F }, ".txt", FileProblem.NotAFormat)]
    public void A_file_of_no_format_is_refused_whole(byte[] bytes, string ext, FileProblem problem)
    {
        var e = Assert.Throws<PackFileException>(() => PackReader.Read(bytes, ext));
        Assert.Equal(problem, e.Problem);
    }

    /// <summary>A mistyped path is told as such, in the player's words, not as the system's message.</summary>
    [Theory]
    [InlineData("missing.gift")]
    [InlineData("no-folder/missing.gift")]
    public void A_path_to_nothing_is_refused_as_no_such_file(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "vantorel-none-" + Guid.NewGuid().ToString("N"), name);
        var e = Assert.Throws<PackFileException>(() => PackReader.Read(path));
        Assert.Equal(FileProblem.NotFound, e.Problem);
        Assert.Equal("", e.Detail);
    }

    [Fact]
    public void A_file_far_larger_than_any_pack_is_refused_unread()
    {
        var path = Path.Combine(Path.GetTempPath(), "vantorel-huge-" + Guid.NewGuid().ToString("N") + ".gift");
        try
        {
            using (var f = File.Create(path)) f.SetLength(PackReader.MaxBytes + 1);
            Assert.Equal(FileProblem.NotAFormat, Assert.Throws<PackFileException>(() => PackReader.Read(path)).Problem);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("Only {T}\n\nKinds {=a =b}", ".gift", FileProblem.NoQuestion)]
    [InlineData("", ".gift", FileProblem.NoQuestion)]
    [InlineData("statement,answer1,answer2\nQ,a,b\n", ".csv", FileProblem.CsvHeader)]
    [InlineData("question,a,b,right\n", ".csv", FileProblem.NoQuestion)]
    [InlineData("Q?\nA. a\nB. b\nANSWER: Z", ".txt", FileProblem.NoQuestion)]
    public void A_file_without_an_importable_question_is_refused(string text, string ext, FileProblem problem)
    {
        var e = Assert.Throws<PackFileException>(() => Read(text, ext));
        Assert.Equal(problem, e.Problem);
    }

    [Theory]
    [InlineData("Q?\nA. a\nB. b\nANSWER: A", "Aiken")]
    [InlineData("Q {=a ~b}", "GIFT")]
    public void A_text_file_is_told_apart_by_its_content(string text, string format) =>
        Assert.Equal(format, Read(text, ".txt").Format);

    [Fact]
    public void The_scenario_chapter_reads_as_its_comments_say()
    {
        var r = PackReader.Read(Path.Combine(AppContext.BaseDirectory, "Scenarios", "Packs", "chapter.gift"));
        Assert.Equal(16, r.Questions.Count);
        Assert.All(r.Questions, q => Assert.Equal("The right one", q.Answers[q.Right]));
        Assert.All(r.Questions, q => Assert.Equal("Chapter 7", q.Group));
        Assert.Equal("48:TrueFalse 50:ShortAnswer 52:Matching 54:Numerical 56:Essay 58:RightCount 60:AnswerCount 62:Unfinished", Skips(r));
        Assert.Equal("Which sign is = and which is ~ in 2 { 3 }: pick", r.Questions[2].Statement);
        Assert.Equal("A question written over three lines?", r.Questions[3].Statement);
        Assert.Equal("A question with <b>markup</b> & an ampersand?", r.Questions[4].Statement);
        Assert.Equal(("Question number 7 of the chapter?", "Because 7."), (r.Questions[6].Statement, r.Questions[6].Explanation));
    }
}
