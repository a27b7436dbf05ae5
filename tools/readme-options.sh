#!/usr/bin/env bash
# Writes the README's option table anew from the program's --help text (CommandLineParser.Usage), after an
# option was added or its text changed; the test that compares the two does the writing.
set -euo pipefail
cd "$(dirname "$0")/.."
RAILHORN_WRITE_README=1 dotnet test tests/Railhorn.Desktop.Tests -v q -nologo \
    --filter "FullyQualifiedName~PackagingTests.The_README_lists_the_options_the_program_prints"
git --no-pager diff --stat README.md
