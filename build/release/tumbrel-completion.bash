# Tab completion of Tumbrel's options in bash: source this file (e.g. from ~/.bashrc). The program answers
# the completion itself through its "[suggest]" directive; a word it offers nothing for completes as a file.
_tumbrel_complete() {
  local IFS=$'\n'
  local words
  words=$("${COMP_WORDS[0]}" "[suggest:${COMP_POINT}]" "${COMP_LINE}" 2>/dev/null) || return 0
  COMPREPLY=($(compgen -W "$words" -- "${COMP_WORDS[COMP_CWORD]}"))
}
complete -o default -o bashdefault -F _tumbrel_complete Tumbrel ./Tumbrel
