#!/usr/bin/env bash
# Takes out each assignment of a component's wiring field in the scene builders, one at a time, and expects the
# scene wiring test (SceneWiringTests) to fail without it. A wiring field is one the wiring check looks at when a
# scene is built and that a new component leaves empty; fields declared nullable, given a value where they are
# declared or set late are not wiring. The kind is read where the code names it (new T { ... }, a local or parameter
# T x, GetComponent<T>(), a builder method's return type), else the field's name decides. A statement
# `x.Field = value;` becomes `_ = x; _ = value;` (what they do still happens), an initializer entry `Field = value,`
# goes. Where the build's own rules refuse the change (a value left unused), it is built without them and tested all
# the same. Prints each assignment that survives (the test still passes without it), each the build refuses (with
# the rule) and each that does not build at all; exits 1 if any survives.
# Usage: scripts/wiring-mutations.sh [JOBS] [FILE...]   (JOBS copies of the tree work in parallel, default 4;
#        FILEs default to the scene builders; WIRING_LIST_ONLY=1 lists the assignments and stops)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
jobs=${1:-4}
shift || true
if [ $# -gt 0 ]; then
    files=("$@")
else
    mapfile -t files < <(find src/Zembrak.Game/Scenes src/Zembrak.Game/content -name '*.cs' 2>/dev/null | sort)
fi
[ ${#files[@]} -gt 0 ] || { echo "no scene builders found"; exit 2; }
filter="FullyQualifiedName~SceneWiringTests"
work=$(mktemp -d /tmp/wiring-mutations.XXXXXX)
trap 'rm -rf "$work"' EXIT
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

echo "building the tree and running the wiring test on it"
dotnet build -v q -nologo tests/Zembrak.Game.Tests >/dev/null
dotnet test tests/Zembrak.Game.Tests --no-build --filter "$filter" >"$work/baseline.txt" 2>&1 \
    || { cat "$work/baseline.txt"; echo "the wiring test fails on the tree itself"; exit 2; }
bin=$root/tests/Zembrak.Game.Tests/bin/Debug/net10.0

# the names of the wiring fields, as the check itself sees them, read from the built assemblies
mkdir "$work/fields"
cat >"$work/fields/fields.csproj" <<XML
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <OutputType>Exe</OutputType>
    <TargetFramework>net10.0</TargetFramework>
    <Nullable>enable</Nullable>
    <ImplicitUsings>enable</ImplicitUsings>
  </PropertyGroup>
  <ItemGroup>
    <Reference Include="Zembrak.Platform"><HintPath>$bin/Zembrak.Platform.dll</HintPath></Reference>
  </ItemGroup>
</Project>
XML
cat >"$work/fields/Program.cs" <<'CS'
using System.Reflection;
using System.Runtime.Loader;
using Zembrak.Platform.Runtime;

string bin = args[0];
AssemblyLoadContext.Default.Resolving += (context, name) =>
    File.Exists(Path.Combine(bin, name.Name + ".dll")) ? context.LoadFromAssemblyPath(Path.Combine(bin, name.Name + ".dll")) : null;
Assembly game = AssemblyLoadContext.Default.LoadFromAssemblyPath(Path.Combine(bin, "Zembrak.Game.dll"));
// "T\tName" for each kind of component; "W\tKind\tField" for each wiring field of a kind and of each kind it is
// built on (a builder may hold the component by its base kind)
var lines = new SortedSet<string>(StringComparer.Ordinal);
static string Simple(Type t) => t.Name.Split('`')[0];
foreach (Assembly assembly in new[] { typeof(Component).Assembly, game })
{
    foreach (Type type in assembly.GetTypes())
    {
        if (!typeof(Component).IsAssignableFrom(type))
            continue;
        lines.Add($"T\t{Simple(type)}");
        if (type.IsAbstract || type.ContainsGenericParameters)
            continue;
        object? fresh = null;
        try { fresh = Activator.CreateInstance(type, nonPublic: true); } catch (MissingMethodException) { }
        foreach (WiredField field in Wiring.CheckedFields(type))
        {
            // a field with a value from its declaration is not wiring: taking out an assignment leaves that value
            if (field.SetLateBy is not null || (fresh is Component made && field.Read(made) is not null))
                continue;
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                lines.Add($"W\t{Simple(t)}\t{field.Name}");
                if (t == field.DeclaredBy)
                    break;
            }
        }
    }
}
foreach (string line in lines)
    Console.WriteLine(line);
CS
dotnet run --project "$work/fields" -v q -- "$bin" >"$work/fields.txt"
echo "$(grep -c '^W' "$work/fields.txt") wiring fields of $(grep -c '^T' "$work/fields.txt") kinds of component"

# every assignment of such a field in the builders, as a mutation: one JSON line each
python3 - "$work/fields.txt" "${files[@]}" >"$work/mutations.jsonl" <<'PY'
import json, re, sys

kinds, wired, wired_names = set(), set(), set()
for row in open(sys.argv[1]):
    cols = row.split()
    if cols[0] == 'T':
        kinds.add(cols[1])
    else:
        wired.add((cols[1], cols[2]))
        wired_names.add(cols[2])

def wiring(kind, field):
    """A known kind of component says for itself; another known type is no component; unknown: by the name."""
    if kind in kinds:
        return (kind, field) in wired
    if kind is not None:
        return False
    return field in wired_names
TOKEN = re.compile(r'''
    (?P<ws>\s+) | (?P<comment>//[^\n]*|/\*.*?\*/) |
    (?P<ident>@?[A-Za-z_][A-Za-z0-9_]*) | (?P<number>[0-9][0-9A-Za-z_.]*) |
    (?P<op>\?\?=|<<=|>>=|\?\?|\?\.|==|=>|!=|<=|>=|\+=|-=|\*=|/=|%=|&=|\|=|\^=|&&|\|\||\+\+|--|::|[{}()\[\];,.=<>!?:+\-*/%&|^~])
''', re.S | re.X)

def string_end(src, i):
    """Index just past the string or char literal starting at i (plain, verbatim, interpolated, raw)."""
    j = i
    interpolated = verbatim = False
    while src[j] in '$@':
        interpolated |= src[j] == '$'
        verbatim |= src[j] == '@'
        j += 1
    if src.startswith('"""', j):
        k = src.index('"""', j + 3)
        while src.startswith('"', k + 3):
            k += 1
        return k + 3
    quote = src[j]
    j += 1
    depth = 0
    while True:
        c = src[j]
        if depth == 0 and c == quote:
            if verbatim and src.startswith(quote * 2, j):
                j += 2
                continue
            return j + 1
        if c == '\\' and not verbatim and depth == 0:
            j += 2
            continue
        if interpolated and c == '{':
            if depth == 0 and src.startswith('{{', j):
                j += 2
                continue
            depth += 1
        elif interpolated and c == '}' and depth > 0:
            depth -= 1
        elif depth > 0 and c in '"\'':
            j = string_end(src, j)
            continue
        j += 1

def tokens(src):
    out, i = [], 0
    while i < len(src):
        c = src[i]
        if c in '"\'' or (c in '$@' and re.match(r'[$@]+"', src[i:])):
            j = string_end(src, i)
            out.append(('string', src[i:j], i, j))
            i = j
            continue
        m = TOKEN.match(src, i)
        if not m:
            raise SystemExit(f'cannot read {src[i:i + 20]!r}')
        kind = m.lastgroup
        if kind not in ('ws', 'comment'):
            out.append((kind, m.group(), i, m.end()))
        i = m.end()
    return out

def pairs(toks):
    """Matching open and close brackets, both ways."""
    match, stack = {}, []
    for n, t in enumerate(toks):
        if t[1] in '([{' and t[0] == 'op':
            stack.append(n)
        elif t[1] in ')]}' and t[0] == 'op':
            o = stack.pop()
            match[o], match[n] = n, o
    return match

def chain_start(toks, match, n):
    """First token of the receiver chain that ends at token n (x, a.b, Get<T>()!.c, ...)."""
    while n >= 0:
        t = toks[n][1]
        if t in (')', ']'):
            n = match[n] - 1
            if n >= 0 and toks[n][1] == '>':
                depth = 0
                while n >= 0:
                    depth += {'>': 1, '<': -1}.get(toks[n][1], 0)
                    n -= 1
                    if depth == 0:
                        break
            continue
        if toks[n][0] == 'ident' and n > 0 and toks[n - 1][1] in ('.', '?.'):
            n -= 2
            continue
        if toks[n][0] == 'ident':
            return n
        if t == '!' and n > 0 and (toks[n - 1][1] in (')', ']') or toks[n - 1][0] == 'ident'):
            n -= 1
            continue
        return None
    return None

def close_at_depth(toks, match, n, stops):
    """First token from n on, outside any bracket opened after n, whose text is in stops."""
    while n < len(toks):
        t = toks[n][1]
        if t in stops:
            return n
        if t in '([{' and toks[n][0] == 'op':
            n = match[n]
        n += 1
    return None

def initializer(toks, match, brace):
    """For a brace that opens an object initializer (new T { ... }, new T(...) { ... }, x with { ... }): the
    type's name, or '' where the code does not name it; None for any other brace."""
    n = brace - 1
    if n >= 0 and toks[n][1] == 'with':
        return ''
    for _ in range(40):
        if n < 0:
            return None
        t = toks[n][1]
        if t == 'new':
            named = toks[n + 1]
            return named[1] if named[0] == 'ident' else ''
        if t in (')', ']'):
            n = match[n] - 1
        elif toks[n][0] == 'ident' or t in ('.', '<', '>', ',', '?'):
            n -= 1
        else:
            return None
    return None

def receiver_kind(src, toks, first, last, before):
    """The type of the receiver chain toks[first..last], where the code says it: GetComponent<T>(), or a single
    name declared before as `T name`, `var name = new T`; None where it cannot be told."""
    chain = src[toks[first][2]:toks[last][3]]
    m = re.search(r'GetComponent<(\w+)>\(\)!?$', chain)
    if m:
        return m.group(1)
    if toks[first][0] == 'ident' and toks[first + 1][1] == '(' and match[first + 1] == last:
        # a call of a method of the builder's: its declared return type
        for d in re.finditer(r'\b(\w+)(?:<[^<>;=(){}]*>)?\s+' + re.escape(toks[first][1]) + r'\s*\(', src):
            if d.group(1) not in ('new', 'return', 'await', 'void'):
                return d.group(1)
        return None
    if first != last:
        return None
    name = re.escape(chain)
    found = None
    for d in re.finditer(r'\b(?:var\s+' + name + r'\s*=\s*new\s+(\w+)|(\w+)(?:<[^<>;=(){}]*>)?\s+' + name
                         + r'\s*[=,;)])', src[:before]):
        found = d.group(1) or d.group(2)
    if found in ('var', 'return', 'out', 'in', 'ref', 'new', 'is', 'as'):
        return None
    return found

for path in sys.argv[2:]:
    src = open(path).read()
    toks = tokens(src)
    match = pairs(toks)
    enclosing, stack = [], []
    for n, t in enumerate(toks):
        enclosing.append(stack[-1] if stack else None)
        if t[0] == 'op' and t[1] in '([{':
            stack.append(n)
        elif t[0] == 'op' and t[1] in ')]}':
            stack.pop()
    line_of = lambda pos: src.count('\n', 0, pos) + 1
    for n, (kind, text, start, end) in enumerate(toks):
        if kind != 'ident' or text not in wired_names or n + 1 >= len(toks) or toks[n + 1][1] != '=':
            continue
        before = toks[n - 1][1] if n > 0 else ''
        m = None
        if before in ('.', '?.'):
            first = chain_start(toks, match, n - 2)
            if first is None or (first > 0 and toks[first - 1][1] not in (';', '{', '}', ')', 'else')):
                continue
            if not wiring(receiver_kind(src, toks, first, n - 2, toks[first][2]), text):
                continue
            semi = close_at_depth(toks, match, n + 2, {';'})
            # the receiver and the value are still worked out, only the assignment goes
            receiver = src[toks[first][2]:toks[n - 2][3]]
            m = dict(kind='statement', start=toks[first][2], end=toks[n + 1][3], text=f'_ = {receiver}; _ =',
                     whole_end=toks[semi][3])
        elif before in ('{', ',') and enclosing[n] is not None and toks[enclosing[n]][1] == '{' \
                and initializer(toks, match, enclosing[n]) is not None:
            if not wiring(initializer(toks, match, enclosing[n]) or None, text):
                continue
            stop = close_at_depth(toks, match, n + 2, {',', '}'})
            cut = toks[stop][3] if toks[stop][1] == ',' else toks[stop][2]
            m = dict(kind='entry', start=start, end=cut, text='')
        if m:
            snippet = ' '.join(src[m['start']:m.get('whole_end', m['end'])].split())
            m.update(file=path, line=line_of(start), field=text,
                     snippet=snippet if len(snippet) < 100 else snippet[:97] + '...')
            print(json.dumps(m))
PY
total=$(wc -l <"$work/mutations.jsonl")
echo "$total assignments of wiring fields in ${#files[@]} files; $jobs copies of the tree"
if [ -n "${WIRING_LIST_ONLY:-}" ]; then
    python3 -c 'import json, sys
for l in sys.stdin:
    m = json.loads(l)
    print("%s:%s\t%s\t%s" % (m["file"], m["line"], m["kind"], m["snippet"]))' <"$work/mutations.jsonl"
    exit 0
fi

apply() { # mutation-json file-out [whole]
    python3 - "$1" "$2" "${3:-}" <<'PY'
import json, sys
m = json.loads(sys.argv[1])
src = open(sys.argv[2]).read()
if sys.argv[3] and 'whole_end' in m:
    # the discard does not build: take the whole statement out instead
    src = src[:m['start']] + src[m['whole_end']:]
else:
    src = src[:m['start']] + m['text'] + src[m['end']:]
open(sys.argv[2], 'w').write(src)
PY
}

built() { # tree [build properties...]; keeps the first error's code in $work/error$w
    local tree=$1
    shift
    (cd "$tree" && dotnet build -v q -nologo --no-restore --no-dependencies "$@" src/Zembrak.Game \
        >"$work/build$w.txt" 2>&1) && return 0
    grep -o -m1 'error [A-Z]*[0-9]*' "$work/build$w.txt" | cut -d' ' -f2 >"$work/error$w" || true
    return 1
}

worker() { # index
    local w=$1 tree=$work/tree$1 n=0 line m file verdict refused
    mkdir -p "$tree"
    tar -C "$root" --exclude=./.git --exclude='*/bin' --exclude='*/obj' -cf - . | tar -C "$tree" -xf -
    (cd "$tree" && dotnet build -v q -nologo tests/Zembrak.Game.Tests >/dev/null)
    while IFS= read -r line; do
        n=$((n + 1))
        [ $(((n - 1) % jobs)) -eq "$w" ] || continue
        file=$(python3 -c 'import json,sys; print(json.loads(sys.argv[1])["file"])' "$line")
        cp "$tree/$file" "$work/pristine$w"
        verdict=guarded
        apply "$line" "$tree/$file"
        if ! built "$tree"; then
            # the build's own rules may refuse it (a value left unused): the test is asked all the same
            refused=$(cat "$work/error$w")
            if built "$tree" -p:TreatWarningsAsErrors=false -p:EnforceCodeStyleInBuild=false; then
                verdict="guarded (and refused by the build: $refused)"
            else
                cp "$work/pristine$w" "$tree/$file"
                apply "$line" "$tree/$file" whole
                built "$tree" || verdict="does not build ($(cat "$work/error$w"))"
            fi
        fi
        if [ "${verdict%% *}" = guarded ]; then
            cp "$tree/src/Zembrak.Game/bin/Debug/net10.0/Zembrak.Game.dll" "$tree/tests/Zembrak.Game.Tests/bin/Debug/net10.0/"
            if (cd "$tree" && dotnet test tests/Zembrak.Game.Tests --no-build --filter "$filter" >/dev/null 2>&1); then
                verdict="SURVIVES${verdict#guarded}"
            fi
        fi
        cp "$work/pristine$w" "$tree/$file"
        m=$(python3 -c 'import json, sys; m = json.loads(sys.argv[1]); print("%s:%s\t%s" % (m["file"], m["line"], m["snippet"]))' "$line")
        printf '%s\t%s\n' "$verdict" "$m" >>"$work/results$w.tsv"
    done <"$work/mutations.jsonl"
    touch "$work/results$w.tsv"
}

for ((w = 0; w < jobs; w++)); do
    worker "$w" &
done
wait
cat "$work"/results*.tsv | sort -t$'\t' -k2,2V >"$work/results.tsv"
survived=$(grep -c '^SURVIVES' "$work/results.tsv" || true)
unbuilt=$(grep -c '^does not build' "$work/results.tsv" || true)
refused=$(grep -c '^guarded (and refused' "$work/results.tsv" || true)
grep -v $'^guarded\t' "$work/results.tsv" || true
echo "$total assignments: $((total - survived - unbuilt)) guarded by the wiring test ($refused of them refused by" \
     "the build's own rules too), $unbuilt do not build without, $survived survive"
[ "$survived" -eq 0 ]
